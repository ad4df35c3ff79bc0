/*
 * Records store writes through a journal while a locked ball is bought, then checks their exact
 * order and grouping.
 */
namespace Quillo.Tests.home;

/// <summary>What a purchase leaves in the profile, write by write.</summary>
[Collection("App")]
public sealed class ShopProfileTests
{
    [Fact]
    public void A_purchase_stores_the_ball_the_wallet_and_the_ball_in_play_in_one_group()
    {
        JournalStore? journal = null;
        using var f = new HomeFixture(store: s => journal = new JournalStore(s));
        f.Returning(wallet: 120);
        f.Open();
        f.DragToBall(2);
        // Centring the ball already stored targetBall; clearing leaves only the tap's writes.
        journal!.Writes.Clear();

        f.Game.Tap(f.Lock(2));

        // Ball 2 costs 100, so 120 becomes 20; the brackets enclose the group.
        Assert.Equal(["[", "isBallLockCheck2=1", "DiamondScore=20", "currentSelectedBall=2", "]"], journal.Writes);
    }
}
