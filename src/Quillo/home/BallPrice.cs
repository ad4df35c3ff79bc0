using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// A ball item's price in diamonds, written into the item's price label (child 0 → child 1 → child 1)
/// when the item is made, so that a ball's price is one value of its item in the shop's template.
/// </summary>
public sealed class BallPrice : Component
{
    public int price;

    protected override void OnCreate()
    {
        if (Transform.ChildAt(0, 1, 1)?.GameObject.GetComponent<Label>() is { } label) label.Text = price.ToString(CultureInfo.InvariantCulture);
        else Debug.Log($"The ball item '{GameObject.Name}' has no price label at 0/1/1");
    }
}
