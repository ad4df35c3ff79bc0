using System.Numerics;

namespace Pebble.Tests.UI;

/// <summary>
/// A finger that begins on a UI control belongs to it until lifted: the game's touches of play leave
/// it out, its lifting frame included. Any other finger is a touch of play, wherever it slides.
/// </summary>
[Collection("App")]
public sealed class UiTouchTests
{
    /// <summary>What the game's fixed step sees: the number of touches of play, one entry a step.</summary>
    private sealed class PlayTouchRecorder : Component
    {
        public List<int> Seen { get; } = new();
        protected internal override void OnFixedUpdate() => Seen.Add(Input.TouchCount);
    }

    // Canvas points on the 1080 × 1920 canvas: a button, a scroll list, a plain image, and bare canvas.
    private static readonly Vector2 OnButton = new(300, 1500);
    private static readonly Vector2 OnList = new(800, 1500);
    private static readonly Vector2 OnImage = new(300, 500);
    private static readonly Vector2 Bare = new(800, 500);

    public static TheoryData<string, Vector2, Vector2, int[]> Fingers() => new()
    {
        // the finger begins at, then slides to: touches of play seen while down, moved, held, lifted
        { "a tap on a button", OnButton, OnButton, [0, 0, 0, 0] },
        { "a press on a button that slides off it", OnButton, Bare, [0, 0, 0, 0] },
        { "a drag on a scroll list", OnList, Bare, [0, 0, 0, 0] },
        { "a finger on a plain image", OnImage, OnImage, [1, 1, 1, 1] },
        { "a finger on bare canvas", Bare, Bare, [1, 1, 1, 1] },
        { "a finger that slides onto a button", Bare, OnButton, [1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void A_finger_is_a_touch_of_play_unless_it_began_on_a_control(string story, Vector2 from, Vector2 to, int[] seen)
    {
        using var scene = Scene(out var recorder);
        var fingers = new TouchTracker();

        Frame(scene, fingers, f => f.Down(7, scene.Screen(from)));
        Frame(scene, fingers, f => f.Move(7, scene.Screen(to)));
        Frame(scene, fingers, _ => { });
        Frame(scene, fingers, f => f.Up(7));

        Assert.True(seen.SequenceEqual(recorder.Seen), $"{story}: saw {string.Join(", ", recorder.Seen)}");
    }

    [Fact]
    public void The_claim_ends_with_the_finger_and_other_fingers_play_on_meanwhile()
    {
        using var scene = Scene(out var recorder);
        var fingers = new TouchTracker();

        Frame(scene, fingers, f => f.Down(0, scene.Screen(OnButton)));
        Frame(scene, fingers, f => f.Down(1, scene.Screen(Bare)));
        Assert.True(scene.App.Input.IsUiTouch(0));
        Assert.Equal(1, Input.GetTouch(0).Id);
        Frame(scene, fingers, f => f.Up(0));
        // The same finger id, down again on bare canvas: a new touch, and this one plays.
        Frame(scene, fingers, f => f.Down(0, scene.Screen(Bare)));
        Frame(scene, fingers, _ => { });

        Assert.Equal([0, 1, 1, 2, 2], recorder.Seen);
        Assert.False(scene.App.Input.IsUiTouch(0));
        Assert.Contains("Button click", scene.Events);
    }

    private static void Frame(UiTestScene scene, TouchTracker fingers, Action<TouchTracker> act)
    {
        act(fingers);
        fingers.Apply(scene.App.Input);
        scene.Step();
    }

    private static UiTestScene Scene(out PlayTouchRecorder recorder)
    {
        PlayTouchRecorder? made = null;
        var scene = new UiTestScene(canvas =>
        {
            UiTestScene.Box(canvas, "Button", OnButton.X, OnButton.Y, 300, 200).AddComponent<EventRecorder>();
            UiTestScene.Box(canvas, "List", OnList.X, OnList.Y, 300, 600).AddComponent<DragOnly>();
            UiTestScene.Box(canvas, "Picture", OnImage.X, OnImage.Y, 300, 200);
        }, moreRoots: roots =>
        {
            var game = new GameObject("Game");
            made = game.AddComponent<PlayTouchRecorder>();
            roots.Add(game);
        });
        scene.Step();
        recorder = made!;
        recorder.Seen.Clear();
        return scene;
    }
}
