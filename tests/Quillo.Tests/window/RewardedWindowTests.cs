/*
 * Plays two home screen stories by tapping objects and stepping frames, then checking panels,
 * labels and stored values. Each story opens a WindowGame on a new profile with preset values, and
 * replaces the services it needs through the configuration callback: the ad network in one, the
 * version database in the other. Results that take an unknown number of frames are awaited with
 * StepUntil under a frame limit. The steps build on each other, so a tap only makes sense in the
 * state the checks before it have established.
 */
using Quillo.Tests.launcher;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>
/// The rewarded videos in a real window, on the house ad network, tapped through the window's input.
/// The stories here open the window in this process, one at a time in the "App" collection. The 3X
/// story runs the game as a child process and needs no turn there: it is in RewardedWindow3XTests.cs,
/// part of this class but compiled into the Window project, where it plays beside the other stories.
/// </summary>
[Collection("App")]
public sealed partial class RewardedWindowTests
{
    [Fact]
    public void A_player_with_too_few_diamonds_for_a_ball_watches_the_100_diamond_video_to_the_end_and_then_buys_it()
    {
        Display.Require();
        // The 40 diamonds are the starting point for the sums below. A fail rate of 0 and a short
        // latency let the video load dependably, and its 3 s length is what the step counts
        // further down are fitted to.
        using var g = new WindowGame(GameProcess.NewProfile(), "HomeScene",
            [("isgameloadedfirst", 1), ("SplashScreen", 1), ("TotalUnlockLevel", 1), ("DiamondScore", 40), ("isBallLockCheck0", 1)],
            c => c with
            {
                Reachability = _ => new ChosenReachability(online: true),
                Ads = (s, r) => new HouseAdNetwork(s.HouseAds with { LatencySeconds = 0.1, FailRate = 0, RewardedSeconds = 3 }, r),
            });
        g.Step();
        var home = HomeScript.instance!;
        // A slot that doesn't exist yet compares as not loaded, so the wait covers its creation as
        // well as the loading.
        Assert.True(g.StepUntil(() => home.ExtraDiamondSlot?.IsLoaded() == true, 600), "the home screen's +100 video never loaded");
        // Ball 1 to the middle, then a tap on its lock: 40 diamonds are not enough.
        g.Tap("Canvas/Shop/Next");
        g.Step(90);
        var ball = home.contentSceneObj!.GetChild(1);
        var price = int.Parse(ball.ChildAt(0, 1, 1)!.GameObject.GetComponent<Pebble.Label>()!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The price is read from the lock's label, and the story only works in this range: above
        // 40 so that the first tap is refused, at most 140 so that 40 + 100 pays for it. A price
        // of 53 would leave 87.
        Assert.InRange(price, 41, 140);
        g.Tap(ball.GetChild(0).GameObject);
        g.Step(30);
        Assert.True(home.notEnoughDiamondsPanel!.ActiveInHierarchy, "the not-enough-diamonds panel did not open");
        g.Screenshot(Screenshots.Named("more-diamonds-panel.png"));

        g.Tap("Canvas/NotEnoughDiamondsPanel/Card/MoreDiamonds");
        // At 60 frames a second the video lasts 180 frames, so 90 steps land in the middle of it
        // and the 100 after the next checks go past its end.
        g.Step(90);
        g.Screenshot(Screenshots.Named("more-diamonds-video-running.png"));
        // The skip button is still showing and the wallet still holds 40: nothing is paid while
        // the video runs.
        Assert.True(g.Object("HouseRewarded/Skip").ActiveInHierarchy);
        Assert.Equal(40, g.Store.GetInt("DiamondScore"));
        g.Step(100);
        g.Screenshot(Screenshots.Named("more-diamonds-video-done.png"));
        g.Tap("HouseRewarded/Close");
        Assert.True(g.StepUntil(() => g.Store.GetInt("DiamondScore") == 140, 60), "the video did not pay");
        g.Step(5);
        g.Screenshot(Screenshots.Named("more-diamonds-paid.png"));
        Assert.Equal("140", g.TextOf("Canvas/Diamond/Count"));
        Assert.False(home.notEnoughDiamondsPanel.ActiveInHierarchy);
        Assert.Null(g.App.FindByPath("HouseRewarded"));

        // The same tap that opened the panel before now buys the ball, which also becomes the
        // selected one and loses its lock.
        g.Tap(ball.GetChild(0).GameObject);
        g.Step(30);
        g.Screenshot(Screenshots.Named("more-diamonds-ball-bought.png"));
        Assert.Equal(140 - price, g.Store.GetInt("DiamondScore"));
        Assert.Equal(1, g.Store.GetInt("isBallLockCheck1"));
        Assert.Equal(1, g.Store.GetInt("currentSelectedBall"));
        Assert.False(ball.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Pointed_at_the_local_server_an_old_minimum_shows_the_hard_prompt_and_a_newer_version_the_soft_one_which_stays_closed()
    {
        Display.Require();
        // The server is given a copy in a temporary folder, so the record can be overwritten
        // mid-story without touching the files beside the tests.
        var folder = Directory.CreateTempSubdirectory("quillo-record-").FullName;
        var record = Path.Combine(folder, "VersionManagement.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "records", "hard-update.json"), record);
        var server = new Quillo.Tools.VersionServer(record);
        try
        {
            using var g = new WindowGame(GameProcess.NewProfile(), "HomeScene", [("isgameloadedfirst", 1), ("SplashScreen", 1), ("TotalUnlockLevel", 1)],
                c => c with
                {
                    Settings = [new("database_URL", server.Url)],
                    Database = s => new JsonDatabaseClient(s.DatabaseLimits, s.AssetsFolder, c.Log!.Write),
                });
            var panel = g.Object("Canvas/AppUpdatePanel");
            Assert.True(g.StepUntil(() => panel.ActiveSelf, 600), "no hard prompt");
            g.Step(10);
            g.Screenshot(Screenshots.Named("update-hard.png"));
            Assert.True(g.Object("Canvas/AppUpdatePanel/Card/HardUpdate").ActiveSelf);
            Assert.False(g.Object("Canvas/AppUpdatePanel/Card/SoftUpdate").ActiveSelf);

            // The record moves on: this version is now only out of date.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "records", "soft-update.json"), record, overwrite: true);
            // The game isn't restarted: the running one has to pick up the changed record and swap
            // the hard prompt for the soft one.
            Assert.True(g.StepUntil(() => g.Object("Canvas/AppUpdatePanel/Card/SoftUpdate").ActiveSelf, 600), "no soft prompt");
            g.Step(10);
            g.Screenshot(Screenshots.Named("update-soft.png"));
            Assert.False(g.Object("Canvas/AppUpdatePanel/Card/HardUpdate").ActiveSelf);
            Assert.Contains("Soft update", g.Log.Lines);

            g.Tap("Canvas/AppUpdatePanel/Card/SoftUpdate/Later");
            // Gives the prompt 120 frames in which it could come back before the panel is checked
            // to be closed.
            g.Step(120);
            g.Screenshot(Screenshots.Named("update-soft-closed.png"));
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1, g.Store.GetInt("showAppUpdate"));
            // More than ten requests over the story show that the game went on asking the server
            // instead of reading the record once.
            Assert.True(server.Requests > 10);
        }
        finally
        {
            // The game is declared inside the try, so it is already closed when this runs. The
            // server stops next, and only then is the folder with its record deleted.
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
