/*
 * Runs small scenes in a TestApp and checks what the engine calls, on which component and in which
 * order. Most tests build objects carrying a Probe, load them as a scene, step whole frames and
 * compare the shared journal with the expected lines. Small private components provoke the special
 * cases: a scene load from an update, a failing update, or a system added while systems run. The
 * journal is static, so it is emptied before each test, and some tests empty it again after
 * loading to leave out the create steps.
 */
using System.Collections;
using System.Numerics;

namespace Pebble.Tests.Core;

/// <summary>Writes each lifecycle step it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static so that probes anywhere in the tree write into one list, which makes the order
    /// between objects visible.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Other and Peer are only there to be copied: they show which references an instantiated copy
    /// redirects to its own objects.
    /// </summary>
    public GameObject? Other;
    public Probe? Peer;

    private void Note(string step) => Journal.Add($"{step} {Label}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnQuit() => Note("quit");
}

[Collection("App")]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestApp _t = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so no lines carry over from the one
    /// before.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds an object whose probe is labelled with the object's name, so journal lines identify
    /// it. Children must be built first, as in Probed("A", Probed("A1")).
    /// </summary>
    private static GameObject Probed(string name, params GameObject[] children)
    {
        var go = new GameObject(name);
        go.AddComponent<Probe>().Label = name;
        foreach (var c in children) c.Transform.SetParent(go.Transform, keepWorldPosition: false);
        return go;
    }

    [Fact]
    public void Created_steps_of_a_loaded_scene_all_run_before_any_start_and_starts_before_the_first_fixed_step()
    {
        _t.Load("S", () => [Probed("A", Probed("A1")), Probed("B")]);
        // Creation happens within the load, before any frame: parents before children, one root
        // after another.
        Assert.Equal(["create A", "create A1", "create B"], Probe.Journal);

        Probe.Journal.Clear();
        _t.Step();
        Assert.Equal(["start A", "start A1", "start B", "fixed A", "fixed A1", "fixed B", "update A", "update A1", "update B"], Probe.Journal);
    }

    [Fact]
    public void Objects_loaded_inactive_are_created_and_started_when_first_activated()
    {
        var hidden = Probed("Hidden");
        hidden.SetActive(false);
        _t.Load("S", () => [hidden]);
        _t.Step(3);
        Assert.Empty(Probe.Journal);

        hidden.SetActive(true);
        // Creation runs inside SetActive, while the start waits for the next frame.
        Assert.Equal(["create Hidden"], Probe.Journal);
        _t.Step();
        Assert.Equal(["create Hidden", "start Hidden", "fixed Hidden", "update Hidden"], Probe.Journal);
    }

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame_after_the_rest_of_the_frame_ran()
    {
        var loader = new GameObject("Loader");
        loader.AddComponent<LoadOnUpdate>().Target = "Next";
        _t.Scenes.Add("Next", () => [Probed("N")]);
        // The loader comes before Old, so Old's update runs after the load was requested and
        // proves that the request does not cut the frame short.
        _t.Load("First", () => [loader, Probed("Old")]);
        Probe.Journal.Clear();

        _t.Step();

        // The old scene's update still ran in the frame of the request, then it was destroyed, then the new one created.
        Assert.Equal(["start Old", "fixed Old", "update Old", "destroy Old", "create N"], Probe.Journal);
        Assert.Equal("Next", _t.App.Scene.Name);
        Assert.True(loader.IsDestroyed);
    }

    /// <summary>
    /// Probe has no such attribute and falls between -5 and 5.
    /// </summary>
    [UpdateOrder(5)]
    private sealed class Late : Component
    {
        protected internal override void OnStart() => Probe.Journal.Add("start late " + Name);
        protected internal override void OnFixedUpdate() => Probe.Journal.Add("fixed late " + Name);
        protected internal override void OnUpdate() => Probe.Journal.Add("update late " + Name);
    }

    [UpdateOrder(-5)]
    private sealed class Early : Component
    {
        protected internal override void OnStart() => Probe.Journal.Add("start early " + Name);
        protected internal override void OnFixedUpdate() => Probe.Journal.Add("fixed early " + Name);
        protected internal override void OnUpdate() => Probe.Journal.Add("update early " + Name);
    }

    [Fact]
    public void Every_pass_runs_by_update_order_first_and_tree_order_among_equals()
    {
        var a = new GameObject("A");
        // Components are added in the reverse of their update order, so running them as listed
        // would fail the test.
        a.AddComponent<Late>();
        a.AddComponent<Probe>().Label = "A";
        a.AddComponent<Early>();
        var b = new GameObject("B");
        b.AddComponent<Late>();
        b.AddComponent<Early>();
        _t.Load("S", () => [a, b]);
        Probe.Journal.Clear();
        _t.Step();
        // Update order outranks the tree: B's early component starts before A's probe, although A
        // is the earlier root.
        Assert.Equal(
            [
                "start early A", "start early B", "start A", "start late A", "start late B",
                "fixed early A", "fixed early B", "fixed A", "fixed late A", "fixed late B",
                "update early A", "update early B", "update A", "update late A", "update late B",
            ],
            Probe.Journal);
    }

    /// <summary>Remembers where the content of the scroll view on its object was when its frame step ran.</summary>
    private sealed class ContentReader : Component
    {
        public Vector2 Seen;
        protected internal override void OnUpdate() => Seen = GetComponent<ScrollView>()!.Content!.AnchoredPosition;
    }

    [Fact]
    public void A_component_listed_before_a_scroll_view_still_sees_where_the_view_moved_its_content_this_frame()
    {
        var view = new GameObject("View");
        var reader = view.AddComponent<ContentReader>();
        var scroll = view.AddComponent<ScrollView>();
        var content = new GameObject("Content");
        var rt = content.AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, keepWorldPosition: false);
        scroll.Content = rt;
        scroll.MovementType = ScrollMovement.Unrestricted;
        // The content then moves by the game time that the test steps.
        scroll.UseUnscaledTime = false;
        _t.Load("S", () => [view]);
        _t.Step();
        scroll.Velocity = new Vector2(500, 0);
        _t.Step();
        // Without real movement, the comparison below would also hold for two positions at rest.
        Assert.True(rt.AnchoredPosition.X > 0f);
        Assert.Equal(rt.AnchoredPosition, reader.Seen);
    }

    private sealed class LoadOnUpdate : Component
    {
        public string Target = "";
        protected internal override void OnUpdate() => Scene().App.LoadScene(Target);
        /// <summary>
        /// A component is only updated while its object is in a scene, so the scene is not null
        /// here.
        /// </summary>
        private Scene Scene() => GameObject.Scene!;
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_delayed_destroy_for_game_time_and_immediate_destroy_for_nothing()
    {
        var a = Probed("A");
        var b = Probed("B");
        var c = Probed("C");
        _t.Load("S", () => [a, b, c]);
        _t.Step();

        GameObject.Destroy(a);
        // Until the frame ends, a destroyed object can still be found.
        Assert.Same(a, GameObject.Find("A"));
        GameObject.Destroy(b, 0.1f);
        GameObject.DestroyImmediate(c);
        Assert.True(c.IsDestroyed);
        Assert.Null(GameObject.Find("C"));

        _t.Step();
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        // Four frames of 0.02 s make 0.08 s since the request, still short of B's 0.1 s.
        _t.Step(3);
        Assert.False(b.IsDestroyed);
        _t.Step();   // the fifth frame of 0.02 s: 0.1 s of game time have passed
        Assert.True(b.IsDestroyed);
        // The delayed destroy must notify the component once, not again in later passes.
        Assert.Single(Probe.Journal, "destroy B");
    }

    [Fact]
    public void A_slot_whose_holder_was_destroyed_counts_as_empty()
    {
        var holder = Probed("Holder");
        _t.Load("S", () => [holder]);
        // The variable keeps its C# reference after the object is destroyed, so a plain null check
        // would still call the slot filled.
        EngineObject slot = holder.GetComponent<Probe>()!;
        Assert.False(EngineObject.IsNullOrDestroyed(slot));

        _t.Load("Reloaded", () => [Probed("Fresh")]);

        Assert.True(EngineObject.IsNullOrDestroyed(slot));
        Assert.False(slot.Exists());
        Assert.True(EngineObject.IsNullOrDestroyed(null));
    }

    [Fact]
    public void Instantiated_copies_point_inside_themselves_and_share_what_lies_outside()
    {
        var outside = new GameObject("Outside");
        _t.Load("S", () => [outside]);

        // The template never enters a scene, so a "create copy" line in the journal can only come
        // from the copy.
        var template = new GameObject("Template");
        var child = new GameObject("Child");
        child.Transform.SetParent(template.Transform, keepWorldPosition: false);
        var rootProbe = template.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        rootProbe.Label = "copy";
        rootProbe.Other = child;
        rootProbe.Peer = childProbe;
        // This reference leads out of the template's tree, so the copy must keep pointing at the
        // same object instead of duplicating it.
        childProbe.Other = outside;

        var copy = GameObject.Instantiate(template, new Vector3(3, 4, 0), 90f);

        Assert.Contains("create copy", Probe.Journal);
        var copyProbe = copy.GetComponent<Probe>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;
        Assert.Same(copyChild, copyProbe.Other);
        Assert.Same(copyChild.GetComponent<Probe>(), copyProbe.Peer);
        Assert.Same(outside, copyChild.GetComponent<Probe>()!.Other);
        Assert.Equal("copy", copyProbe.Label);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Rotation);
        // Copying leaves the template outside, while the copy joins the current scene together
        // with its children.
        Assert.Null(template.Scene);
        Assert.Same(_t.App.Scene, copyChild.Scene);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_components()
    {
        _t.Load("S", () => [Probed("A")]);
        _t.Step();
        Probe.Journal.Clear();
        _t.App.SetPaused(true);
        // Repeating a state is no change: the second pause and the second shutdown must add
        // nothing to the journal.
        _t.App.SetPaused(true);
        _t.App.SetPaused(false);
        _t.App.Shutdown();
        _t.App.Shutdown();
        Assert.Equal(["pause A", "resume A", "quit A", "destroy A"], Probe.Journal);
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects()
    {
        var panel = new GameObject("Panel") { Tag = "Finish" };
        var label = new GameObject("Label");
        label.AddComponent<Probe>();
        label.Transform.SetParent(panel.Transform, false);
        _t.Load("S", () => [panel]);

        Assert.Same(label, GameObject.Find("Label"));
        Assert.Same(panel, GameObject.FindWithTag("Finish"));
        Assert.NotNull(GameObject.FindObjectOfType<Probe>());

        panel.SetActive(false);
        Assert.Null(GameObject.Find("Label"));
        Assert.Null(GameObject.FindWithTag("Finish"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        // The label itself was not turned off, only its parent, which is enough to hide it from
        // the searches above. A lookup by full path still reaches it.
        Assert.Same(label, _t.App.FindByPath("Panel/Label"));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var bad = new GameObject("Bad");
        bad.AddComponent<Throws>();
        // Bad comes first, so Good's update can only be journaled if the frame survives the
        // exception.
        _t.Load("S", () => [bad, Probed("Good")]);
        _t.Step();
        Assert.Contains("update Good", Probe.Journal);
        Assert.Contains(_t.App.Log.Lines, l => l.StartsWith("Throws on 'Bad' failed:", StringComparison.Ordinal));
    }

    private sealed class Throws : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_leaves_the_running_scene_as_it_was()
    {
        _t.Scenes.Add("Broken", () => throw new SceneFileException("Scenes/Broken.scene", 3, "unknown component 'Nope'"));
        _t.Load("Good", () => [Probed("Keeper")]);
        // The request itself succeeds; the scene is built, and fails, at the end of the stepped
        // frame. The old scene must therefore not be torn down before the new one has been read.
        _t.App.LoadScene("Broken");
        _t.Step();

        Assert.Equal("Good", _t.App.Scene.Name);
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Contains("Scene 'Broken' could not be loaded, staying in 'Good': Scenes/Broken.scene:3: unknown component 'Nope'", _t.App.Log.Lines);
    }

    /// <summary>
    /// A system that counts its steps and, if asked, adds another while events are being
    /// dispatched. The added one is told not to add any, so the chain ends there.
    /// </summary>
    private sealed class AddsASystem(App app, bool addsOne) : IFixedStepSystem
    {
        public int Steps;
        public AddsASystem? Added;
        public void Step(float dt) => Steps++;
        public void DispatchEvents()
        {
            // DispatchEvents runs again in later steps; the check on Added keeps it to a single
            // addition.
            if (!addsOne || Added is not null) return;
            Added = new AddsASystem(app, addsOne: false);
            app.AddFixedStepSystem(Added);   // as the first body of a scene does from a contact handler
        }
    }

    [Fact]
    public void A_system_added_while_systems_run_joins_without_breaking_the_frame()
    {
        _t.Load("S", () => [Probed("A")]);
        var first = new AddsASystem(_t.App, addsOne: true);
        _t.App.AddFixedStepSystem(first);
        _t.Step(3);
        Assert.Equal(3, first.Steps);
        // Added during the first of three steps, it takes part in the other two.
        Assert.Equal(2, first.Added!.Steps);   // it joined from the next step on
        Assert.Contains("update A", Probe.Journal);
    }
}
