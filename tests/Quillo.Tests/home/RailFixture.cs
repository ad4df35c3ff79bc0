using System.Numerics;
using System.Text;
using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// A small carousel scene of its own, read from a scene file like the game's, on the headless host
/// at 1080 × 1920 (one canvas unit per pixel): a 1080 × 600 rail across the middle of the screen
/// whose panels are 400 wide with a quarter's gap, so they stand 500 apart; each carries a buy button
/// at its centre. Below the rail sit a previous and a next button and, when asked, a pagination bar.
/// The player drags with touches through the host, as on a phone.
/// </summary>
internal sealed class RailFixture : IDisposable
{
    public const float Pitch = 500f;
    public static readonly Vector2 Centre = new(540, 960);
    public static readonly Vector2 PreviousButton = new(200, 1500);
    public static readonly Vector2 NextButton = new(880, 1500);

    /// <summary>Where pagination toggle <paramref name="k"/> is on screen.</summary>
    public static Vector2 Dot(int k) => new(100 + 100 * k, 1670);

    private readonly string _assets;
    private readonly bool _vertical;

    public readonly App App;
    public readonly HeadlessHost Host;
    public readonly List<string> Events = new();
    public readonly List<int> HookTargets = new();
    public int Starts;

    /// <param name="fields">Extra lines for the Pagerail component, e.g. "snapTarget: Nearest".</param>
    /// <param name="toggles">Children of the pagination bar; -1 for no pagination.</param>
    /// <param name="vertical">A column instead of a row: the rail stands 600 wide and 1080 tall.</param>
    public RailFixture(string fields = "", int panels = 5, int startingPanel = 2, int toggles = -1, bool buttons = true, bool vertical = false, Action<Pagerail>? onStart = null)
    {
        _vertical = vertical;
        _assets = Directory.CreateTempSubdirectory("quillo-rail-").FullName;
        Directory.CreateDirectory(Path.Combine(_assets, "Scenes"));
        File.WriteAllText(Path.Combine(_assets, "Scenes", "build.txt"), "Rail Scenes/Rail\n");
        File.WriteAllText(Path.Combine(_assets, "Scenes", "Rail.scene"), Scene(fields, panels, startingPanel, toggles, buttons, vertical));

        var resources = new ResourceStore(_assets);
        var scenes = new SceneFileSource(resources, new ComponentRegistry(GameBoot.ComponentAssemblies));
        App = new App(new AppOptions { Resources = resources, Scenes = scenes, Log = new GameLog { EchoToConsole = false } });
        UiSystem.Of(App);
        Host = new HeadlessHost(App);

        App.LoadSceneNow(scenes.Scenes[0]);
        Rail.StartHook += r =>
        {
            Starts++;
            onStart?.Invoke(r);
        };
        Rail.SelectionHook += (_, n) => HookTargets.Add(n);
        Rail.onPanelSelected.AddListener(() => Events.Add("selected " + Rail.TargetPanel));
        Rail.onPanelChanged.AddListener(() => Events.Add("changed " + Rail.CurrentPanel));
        Rail.onPanelChanging.AddListener(() => Events.Add("changing"));
        Rail.onPanelSelecting.AddListener(() => Events.Add("selecting"));
        Host.Step();
    }

    public Pagerail Rail => App.FindByPath("Canvas/Rail")!.GetComponent<Pagerail>()!;
    public ScrollView Scroll => App.FindByPath("Canvas/Rail")!.GetComponent<ScrollView>()!;
    public RectTransform Content => App.FindByPath("Canvas/Rail/Viewport/Content")!.GetComponent<RectTransform>()!;
    public GameObject Panel(int k) => Content.Transform.GetChild(k).GameObject;
    public IReadOnlyList<string> Log => App.Log.Lines;

    /// <summary>How far panel <paramref name="k"/>'s centre is from the rail's centre, along the row (or up the column).</summary>
    public float Offset(int k) => Offset(k, _vertical);

    public float Offset(int k, bool vertical)
    {
        var space = Panel(k).GetComponent<RectTransform>()!.Space;
        var centre = space.ToCanvas(space.Local.Center);
        return vertical ? centre.Y - 960f : centre.X - 540f;
    }

    /// <summary>Where the centre of a UI object shows on screen, in pixels from the top left.</summary>
    public Vector2 OnScreen(GameObject obj)
    {
        var space = UiLayout.SpaceOf(obj);
        var c = space.ToCanvas(space.Local.Center);
        return new Vector2(c.X, 1920f - c.Y);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void TouchDown(Vector2 at) => Host.TouchDown(at.X, at.Y);

    public void TouchUp() => Host.TouchUp();

    /// <summary>A finger put down and lifted at once, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        TouchDown(at);
        Step();
        TouchUp();
        Step();
    }

    /// <summary>
    /// Puts a finger down at <paramref name="from"/> and moves it by <paramref name="by"/> (screen
    /// pixels, y down) in <paramref name="frames"/> even steps after it crossed the drag threshold, so
    /// the content moves by exactly <paramref name="by"/>; the finger stays down.
    /// </summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 6)
    {
        TouchDown(from);
        Step();
        // Past the 10-pixel threshold: the drag starts here and the content follows from here.
        var start = from + Vector2.Normalize(by) * 12f;
        Host.TouchMove(start.X, start.Y);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            var at = start + by * i / frames;
            Host.TouchMove(at.X, at.Y);
            Step();
        }
    }

    /// <summary>Holds the finger where it is for some frames, so the content comes to rest under it.</summary>
    public void Hold(int frames = 60) => Step(frames);

    /// <summary>Steps until the target sits in the middle (its glide done) or the limit.</summary>
    public bool Settle(int maxFrames = 600) => Host.StepUntil(() => MathF.Abs(Offset(Rail.TargetPanel)) < 0.5f && Rail.CurrentPanel == Rail.TargetPanel, maxFrames);

    private static string Scene(string fields, int panels, int startingPanel, int toggles, bool buttons, bool vertical)
    {
        var sb = new StringBuilder();
        sb.Append($$"""
            object Canvas
              component Canvas
              component RectTransform
              object Rail
                component RectTransform
                  sizeDelta: {{(vertical ? "600 1080" : "1080 600")}}
                component Image
                  color: #FFFFFF10
                component ScrollView
                  content: /Canvas/Rail/Viewport/Content
                  viewport: /Canvas/Rail/Viewport
                  movementType: Unrestricted
                component Pagerail
                  movementAxis: {{(vertical ? "Vertical" : "Horizontal")}}
                  sizeControl: Manual
                  size: 400 400
                  startingPanel: {{startingPanel}}

            """);
        foreach (var line in fields.Split('\n', StringSplitOptions.RemoveEmptyEntries)) sb.Append("      ").Append(line.TrimEnd()).Append('\n');
        if (buttons) sb.Append("      previousButton: /Canvas/Previous\n      nextButton: /Canvas/Next\n");
        if (toggles >= 0) sb.Append("      pagination: /Canvas/Dots\n");
        sb.Append("""
                object Viewport
                  component RectTransform
                    anchorMin: 0 0
                    anchorMax: 1 1
                    sizeDelta: 0 0
                  component RectMask
                  object Content
                    component RectTransform

            """);
        for (var k = 0; k < panels; k++)
        {
            sb.Append($$"""
                        object Panel{{k}}
                          component RectTransform
                          component Image
                            color: #3FA9F5
                          object Buy
                            component RectTransform
                              sizeDelta: 200 100
                            component Image
                            component Button

                """);
        }
        sb.Append("""
              object Previous
                component RectTransform
                  anchorMin: 0 0
                  anchorMax: 0 0
                  sizeDelta: 200 160
                  anchoredPosition: 200 420
                component Image
                component Button
              object Next
                component RectTransform
                  anchorMin: 0 0
                  anchorMax: 0 0
                  sizeDelta: 200 160
                  anchoredPosition: 880 420
                component Image
                component Button
              object Dots
                component RectTransform
                  anchorMin: 0 0
                  anchorMax: 0 0
                  sizeDelta: 1000 80
                  anchoredPosition: 540 250

            """);
        for (var k = 0; k < Math.Max(toggles, 0); k++)
        {
            sb.Append($$"""
                    object Dot{{k}}
                      component RectTransform
                        anchorMin: 0 0.5
                        anchorMax: 0 0.5
                        sizeDelta: 80 80
                        anchoredPosition: {{60 + 100 * k}} 0
                      component Image
                      component Toggle

                """);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }
}
