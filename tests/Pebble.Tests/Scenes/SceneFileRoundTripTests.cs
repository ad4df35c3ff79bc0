/*
 * Writes a small assets folder of text scenes, a template and stub media, boots an App on it and
 * checks that the loaded objects hold the values the text spells out. The constructor fills the
 * folder and switches to a comma-decimal culture; a test then calls Boot for its own App and
 * SceneFileSource, loads scenes with LoadSceneNow and reads the tree back through FindByPath and
 * GetComponent. The text constants are linked: the build list names Play, and Play copies the
 * Turret template, so an edit to one can change what several tests expect. Dispose restores the
 * culture and removes the folder.
 */
using System.Globalization;
using System.Numerics;

namespace Pebble.Tests.Scenes;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the static Resources.Load used below names no App, so another App alive at the same time
/// could get in its way.
/// </summary>
[Collection("App")]
public sealed class SceneFileRoundTripTests : IDisposable
{
    /// <summary>
    /// Line order gives the build index: Play is 0 and "Main Menu" is 1, the comment line not being
    /// counted. A scene's name need not match its file: "Main Menu" comes from Scenes/Menu.
    /// </summary>
    private const string BuildList = """
        # Scenes in build-index order
        Play Scenes/Play        # the game
        "Main Menu" Scenes/Menu
        """;

    /// <summary>
    /// Paths start at the template's own root, so they must bind to objects rather than final
    /// names: Play renames one copy to Turret2 and its muzzle must still be its own. Spawn names
    /// the very template being loaded. The offsets 0 1 and 0 0.5 add up to a muzzle 1.5 above the
    /// turret.
    /// </summary>
    private const string Turret = """
        # A reusable turret: references into its own tree must follow each copy.
        object Turret
          tag: Enemy
          component FixtureLauncher
            muzzle: /Turret/Barrel/Muzzle
            self: /Turret
            spawn: Prefab/Turret          # its own template: a spawner of more turrets
            receiver: /Turret
            steps:
              - name: aim
                target: /Turret/Barrel
          component FixtureTarget
          object Barrel
            position: 0 1
            object Muzzle
              position: 0 0.5
        """;

    /// <summary>
    /// The camera refers to /World/Late before it is defined and Late refers back to the camera, so
    /// references can't be bound in a single pass from top to bottom. Unquoted, a # followed by a
    /// space starts a comment, while "#2" and "#FF8800" stay part of the value.
    /// </summary>
    private const string Play = """
        # The play scene
        object "Main Camera"          # names with spaces are quoted
          tag: MainCamera
          position: 0 2 -10            # x y z
          rotation: 15
          scale: 2 3
          component AudioSource
            clip: Audio/music
            loop: true
            volume: 0.25
          component FixtureKinds
            count: -42
            big: 9000000000
            speed: 1.5
            ratio: 0.125
            flag: true
            label: Level #2 of 3
            quoted: "say \"hi\" # not a comment\n\tthere"
            trimmed: Score   # points
            mood: Angry
            offset: 1.5 -2
            axis: 0 0 1
            tint: #FF8800
            shade: 0.5 0.25 1 0.5
            icon: Sprites/icon
            clip: Audio/music
            target: /World/Late              # defined further down
            prefab: Prefab/Turret
            nothing: none
            anchor: /World/Late/Tip
            peer: /World/Late
            source: "/Main Camera"
            numbers: [1, -2, 3]
            words:
              - one      # a comment after an item
              - "two, three"
              - "#4"
            targets: [/World, "/Main Camera", none]
            points: [1 2, 3.5 -4]
            onPress:
              - "/Main Camera" FixtureTarget.Press
              - /World/Late FixtureTarget.PressNumber 7
              - /World/Late FixtureTarget.PressScale 2.5
              - /World/Late FixtureTarget.PressWord "a word"
              - /World/Late FixtureTarget.PressObject /World/Late/Tip
            onChange:
              - /World/Late FixtureTarget.PressNumber    # takes the event's own value
            level: 3.25
            shape: smooth -1 0, 0 2, 1 0
            noShape: none
            steps:
              - name: first    # a record: its fields, one level in from the '-'
                shape: linear 0 1, 1 3
                target: /World/Late
              - at: 2.5
              - name: "third"
            _hidden: 9
            enabled: false
          component FixtureTarget
        object World
          object Late
            component FixtureKinds
              peer: "/Main Camera"
              label: late
            component FixtureTarget
            object Tip
              rotation: 10 20 30
          template Prefab/Turret
            name: Turret2
            position: 5 0
            active: false
            component FixtureLauncher
              receiver: /World/Late
            object Extra
          template Prefab/Turret
        """;

    private readonly SceneAssets _assets = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to de-DE.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public SceneFileRoundTripTests()
    {
        // The media are stubs: the wav is a 16-byte header start with no samples, and the png
        // carries just enough to give the 32 by 16 that the icon check reads back. Nothing here
        // can test decoding.
        _assets.Write(SceneFileSource.BuildListPath, BuildList)
            .Write("Scenes/Play.scene", Play)
            .Write("Scenes/Menu.scene", "object Menu\n")
            .Write("Prefab/Turret.template", Turret)
            .Write("Audio/music.wav", "RIFF\0\0\0\0WAVEfmt ")
            .WritePng("Sprites/icon.png", 32, 16);
        // A comma-decimal locale: "1.5" must still be one and a half.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
    }

    public void Dispose()
    {
        // Without this, later tests on the same thread could inherit comma decimals.
        CultureInfo.CurrentCulture = _culture;
        _assets.Dispose();
    }

    /// <summary>
    /// The scene source and the App share one ResourceStore, which is what lets the tests compare
    /// clips and templates by identity. Each call makes a new store, so nothing loaded carries over
    /// between tests. The caller owns the App and disposes it.
    /// </summary>
    private App Boot(out SceneFileSource source)
    {
        var resources = new ResourceStore(_assets.Root);
        source = new SceneFileSource(resources, SceneAssets.Registry());
        var app = new App(new AppOptions { Resources = resources, Scenes = source, Log = new GameLog { EchoToConsole = false } });
        app.Log.EchoToConsole = false;
        return app;
    }

    [Fact]
    public void BuildListGivesScenesInOrder()
    {
        using var app = Boot(out var source);
        Assert.Equal([new SceneInfo("Play", 0, "Scenes/Play"), new SceneInfo("Main Menu", 1, "Scenes/Menu")], source.Scenes);
    }

    [Fact]
    public void ASceneBuiltAheadOnAnotherThreadIsWhatTheNextLoadOfThatScenePutsInPlace()
    {
        using var app = Boot(out var source);
        var play = source.Scenes[0];
        var worker = new Thread(() => app.PrepareScene(play));
        worker.Start();
        // Waits until the preparation has read the file, since the file is deleted next.
        worker.Join();
        // The load takes the objects built ahead: it no longer needs the file.
        File.Delete(Path.Combine(_assets.Root, "Scenes/Play.scene"));
        app.LoadSceneNow(play);

        Assert.Equal(["Main Camera", "World"], app.Scene.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(0, 2, -10), app.FindByPath("Main Camera")!.Transform.LocalPosition);
        Assert.Equal("Play", app.Scene.Name);

        // Built ahead but not the scene loaded: the load reads its own file (gone here).
        app.PrepareScene(source.Scenes[1]);
        Assert.Throws<SceneFileException>(() => app.LoadSceneNow(play));
        // A load that threw must leave the App able to load another scene.
        app.LoadSceneNow(source.Scenes[1]);
        Assert.Equal(["Menu"], app.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void PlaySceneLoadsWithEveryValueAsWritten()
    {
        using var app = Boot(out var source);
        app.LoadSceneNow(source.Scenes[0]);

        Assert.Equal(["Main Camera", "World"], app.Scene.Roots.Select(r => r.Name));
        var camera = app.FindByPath("Main Camera")!;
        Assert.Equal("MainCamera", camera.Tag);
        Assert.Equal(new Vector3(0, 2, -10), camera.Transform.LocalPosition);
        // A single rotation number is the turn about z, so 15 becomes (0, 0, 15); three numbers,
        // as on Tip, are x, y and z. A scale of two numbers leaves z at 1.
        Assert.Equal(new Vector3(0, 0, 15), camera.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 3, 1), camera.Transform.LocalScale);

        var audio = camera.GetComponent<AudioSource>()!;
        Assert.Equal("Audio/music", audio.Clip!.ResourcePath);
        Assert.True(audio.Loop);
        Assert.Equal(0.25f, audio.Volume);

        var late = app.FindByPath("World/Late")!;
        var tip = app.FindByPath("World/Late/Tip")!;
        Assert.Equal(new Vector3(10, 20, 30), tip.Transform.LocalEulerAngles);

        var k = camera.GetComponent<FixtureKinds>()!;
        Assert.Equal(-42, k.Count);
        // Beyond the int maximum of 2,147,483,647, so this fails if the value passes through an
        // int.
        Assert.Equal(9_000_000_000L, k.Big);
        Assert.Equal(1.5f, k.Speed);
        Assert.Equal(0.125, k.Ratio);
        Assert.True(k.Flag);
        Assert.Equal("Level #2 of 3", k.Label);
        Assert.Equal("say \"hi\" # not a comment\n\tthere", k.Quoted);
        Assert.Equal("Score", k.Trimmed);
        Assert.Equal(FixtureMood.Angry, k.Mood);
        Assert.Equal(new Vector2(1.5f, -2), k.Offset);
        Assert.Equal(new Vector3(0, 0, 1), k.Axis);
        // Six hex digits leave alpha at 1; the middle pair 88 is 136 of 255, about 0.533.
        Assert.Equal(new Color(1f, 0x88 / 255f, 0f, 1f), k.Tint);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f), k.Shade);
        Assert.Equal((32, 16), (k.Icon!.Width, k.Icon.Height));
        Assert.Same(audio.Clip, k.Clip);
        Assert.Same(late, k.Target);
        Assert.Same(app.Resources.Load<GameObject>("Prefab/Turret"), k.Prefab);
        // The field starts as a placeholder object, so null proves that "none" was written over
        // it. NoShape works the same way with a constant curve.
        Assert.Null(k.Nothing);
        Assert.Same(tip.Transform, k.Anchor);
        Assert.Same(late.GetComponent<FixtureKinds>(), k.Peer);
        // The file gives only an object path; the field's type decides that the AudioSource on
        // that object is stored. Anchor and Peer are found likewise.
        Assert.Same(audio, k.Source);
        Assert.Equal([1, -2, 3], k.Numbers);
        Assert.Equal(["one", "two, three", "#4"], k.Words);
        // A "none" inside a list keeps its place as a null entry instead of being dropped.
        Assert.Equal([app.FindByPath("World"), camera, null], k.Targets);
        Assert.Equal([new Vector2(1, 2), new Vector2(3.5f, -4)], k.Points);
        Assert.Equal(3.25f, k.Level);
        Assert.Equal("smooth -1 0, 0 2, 1 0", k.Shape!.ToString());
        Assert.Null(k.NoShape);
        Assert.Equal(3, k.Steps.Count);
        // The first record gives no "at", so it keeps the initial -1.
        Assert.Equal(("first", -1f, "linear 0 1, 1 3", late), (k.Steps[0].name, k.Steps[0].at, k.Steps[0].shape?.ToString(), k.Steps[0].target));
        // Fields left out keep the record's defaults.
        Assert.Equal(("", 2.5f, (Curve?)null, (GameObject?)null), (k.Steps[1].name, k.Steps[1].at, k.Steps[1].shape, k.Steps[1].target));
        Assert.Equal("third", k.Steps[2].name);
        // Set through a private field marked SceneField, whose initial value is -1.
        Assert.Equal(9, k.Hidden);
        Assert.False(k.Enabled);

        // The peer on the later object points back at an earlier one.
        Assert.Same(k, late.GetComponent<FixtureKinds>()!.Peer);
        Assert.True(late.GetComponent<FixtureKinds>()!.Enabled);
    }

    [Fact]
    public void EventCallsReachTheirTargetsWithTheirArguments()
    {
        using var app = Boot(out var source);
        app.LoadSceneNow(source.Scenes[0]);
        var camera = app.FindByPath("Main Camera")!;
        var late = app.FindByPath("World/Late")!;

        // The component is disabled in the file, yet its event must still call out. The calls run
        // in file order: one to the camera, then four to Late.
        camera.GetComponent<FixtureKinds>()!.OnPress.Invoke();

        Assert.Equal(["Press"], camera.GetComponent<FixtureTarget>()!.Calls);
        Assert.Equal(["PressNumber 7", "PressScale 2.5", "PressWord a word", "PressObject World/Late/Tip"], late.GetComponent<FixtureTarget>()!.Calls);
        Assert.Empty(app.Log.Lines);

        // The call written without an argument is stored with a null one, which keeps it distinct
        // from a fixed value such as the 7 in onPress.
        var change = Assert.Single(camera.GetComponent<FixtureKinds>()!.OnChange.PersistentCalls);
        Assert.Equal((late, "FixtureTarget", "PressNumber", (object?)null), (change.Target, change.ComponentType, change.Method, change.Argument));
    }

    [Fact]
    public void TemplateCopiesTakeOverridesAndKeepTheirReferencesInside()
    {
        using var app = Boot(out var source);
        app.LoadSceneNow(source.Scenes[0]);
        var world = app.FindByPath("World")!;

        Assert.Equal(["Late", "Turret2", "Turret"], world.Transform.Children.Select(c => c.GameObject.Name));
        // Turret2 is loaded inactive, so the path lookup has to reach inactive objects too.
        var copy = app.FindByPath("World/Turret2")!;
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.LocalPosition);
        Assert.False(copy.ActiveSelf);
        // An object nested under a template entry is added after the template's own children; it
        // doesn't replace them.
        Assert.Equal(["Barrel", "Extra"], copy.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(copy.Scene, app.Scene);

        var launcher = copy.GetComponent<FixtureLauncher>()!;
        Assert.Same(app.FindByPath("World/Turret2/Barrel/Muzzle")!.Transform, launcher.Muzzle);
        Assert.Same(copy, launcher.Self);
        // The copy's own field override reaches out of the template into the scene; the rest is the template's.
        Assert.Same(app.FindByPath("World/Late")!.GetComponent<FixtureTarget>(), launcher.Receiver);

        // The untouched second copy is a separate tree pointing into itself.
        var plain = app.FindByPath("World/Turret")!;
        Assert.Same(app.FindByPath("World/Turret/Barrel/Muzzle")!.Transform, plain.GetComponent<FixtureLauncher>()!.Muzzle);
        Assert.Same(plain.GetComponent<FixtureTarget>(), plain.GetComponent<FixtureLauncher>()!.Receiver);
        // Turret2's "active: false" must stay on that copy and not leak into the template or its
        // next copy.
        Assert.True(plain.ActiveSelf);
    }

    [Fact]
    public void TemplateLoadsOnceAndItsInstantiatedCopiesPointIntoThemselves()
    {
        using var app = Boot(out _);
        var template = Resources.Load<GameObject>("Prefab/Turret")!;
        Assert.Same(template, Resources.Load<GameObject>("Prefab/Turret"));
        Assert.Null(template.Scene);

        var t = template.GetComponent<FixtureLauncher>()!;
        Assert.Same(template.Transform.ChildAt(0, 0), t.Muzzle);
        Assert.Same(template, t.Self);
        Assert.Same(template, t.Spawn);
        Assert.Equal(new Vector3(0, 0.5f, 0), t.Muzzle!.LocalPosition);

        var copy = app.Instantiate(template, new Vector3(3, 4, 0), 0f);
        var c = copy.GetComponent<FixtureLauncher>()!;
        Assert.Same(copy.Transform.ChildAt(0, 0), c.Muzzle);
        Assert.Same(copy, c.Self);
        // Spawn pointed at the template root, so instantiating redirects it to the copy like any
        // other reference into the tree.
        Assert.Same(copy, c.Spawn);
        Assert.Same(copy.GetComponent<FixtureTarget>(), c.Receiver);
        // Height is 4 for the copy, plus 1 for Barrel, plus 0.5 for Muzzle: 5.5.
        Assert.Equal(new Vector3(3, 5.5f, 0), c.Muzzle!.Position);
        // A record is the copy's own, and points into the copy.
        Assert.NotSame(t.Steps[0], c.Steps[0]);
        Assert.Equal("aim", c.Steps[0].name);
        Assert.Same(copy.Transform.ChildAt(0)!.GameObject, c.Steps[0].target);
        // The template itself is left as it was.
        Assert.Same(template.Transform.ChildAt(0, 0), t.Muzzle);
        Assert.Same(template.Transform.ChildAt(0)!.GameObject, t.Steps[0].target);
    }

    [Fact]
    public void SecondSceneReplacesTheFirst()
    {
        using var app = Boot(out var source);
        app.LoadSceneNow(source.Scenes[0]);
        app.LoadSceneNow(source.Scenes[1]);
        // The name comes from the build list, while the root object "Menu" comes from the scene
        // file.
        Assert.Equal("Main Menu", app.Scene.Name);
        Assert.Equal(["Menu"], app.Scene.Roots.Select(r => r.Name));
    }
}
