/*
 * Gives malformed scene files, templates and build lists to their readers and demands the exact
 * error message for each. A row of BadFiles holds a file path, the text to write there and the
 * message expected. The test puts that file among a few good ones in a folder of its own, picks
 * the reader by the file's extension and compares the whole message. The good files keep the
 * reader from stumbling over anything but the row's own mistake, so a new row needs nothing beyond
 * its three strings.
 */
namespace Pebble.Tests.Scenes;

public sealed class SceneFileErrorTests
{
    // Every bad file is read among these good ones, so a row shows the one mistake it is about.
    private const string GoodTemplate = """
        object Good
          component FixtureTarget
        """;

    private const string BrokenTemplate = """
        object Broken
          component FixtureKinds
            speed: fast
        """;

    /// <summary>File, its text, and the exact message reading it must give.</summary>
    public static readonly TheoryData<string, string, string> BadFiles = new()
    {
        // layout
        { "Scenes/Bad.scene", "object A\n\ttag: x", "Scenes/Bad.scene:2: tab in indentation; indent with 2 spaces per level" },
        { "Scenes/Bad.scene", "object A\n   tag: x", "Scenes/Bad.scene:2: indentation of 3 spaces is not a multiple of 2" },
        { "Scenes/Bad.scene", "object A\n    tag: x", "Scenes/Bad.scene:2: 'tag: x' is indented too far" },
        { "Scenes/Bad.scene", "object A\n  tag = x", "Scenes/Bad.scene:2: cannot read 'tag = x'; expected 'object', 'component', 'template', 'name: value' or '- value'" },
        { "Scenes/Bad.scene", "# camera\ntag: Player", "Scenes/Bad.scene:2: 'tag: Player' must be inside an object" },
        { "Scenes/Bad.scene", "component FixtureTarget", "Scenes/Bad.scene:1: 'component FixtureTarget' must be inside an object" },
        { "Scenes/Bad.scene", "object Main Camera", "Scenes/Bad.scene:1: unexpected 'Camera' after the object name 'Main'; quote names with spaces" },
        { "Scenes/Bad.scene", "object \"A/B\"", "Scenes/Bad.scene:1: object name 'A/B' cannot contain '/'" },
        { "Scenes/Bad.scene", "object", "Scenes/Bad.scene:1: 'object' needs a name" },
        { "Scenes/Bad.scene", "object A\n  component FixtureTarget\n    object B", "Scenes/Bad.scene:3: a component holds only fields, found 'object B'" },
        { "Scenes/Bad.scene", "object A\n  - 1", "Scenes/Bad.scene:2: '- 1' must be below a field" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Good\n    component FixtureKinds", "Scenes/Bad.scene:3: template 'Prefab/Good' has no FixtureKinds on its root object to set fields on; add the component in the template" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Good\n    component FixtureTarget\n    component FixtureTarget", "Scenes/Bad.scene:4: component FixtureTarget is set twice on this copy (first on line 3)" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Good\n    component FixtureTarget\n      nope: 1", "Scenes/Bad.scene:4: unknown field 'nope' on FixtureTarget" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    words: [a]\n      - b", "Scenes/Bad.scene:4: '- b' is indented below 'words: [a]', which already has its value" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    label: \"open", "Scenes/Bad.scene:3: unterminated string \"open" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    label: \"a\\qb\"", "Scenes/Bad.scene:3: unknown escape '\\q' in \"a\\qb\"" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    label: \"a\" b", "Scenes/Bad.scene:3: unexpected 'b' after the string \"a\"" },

        // component types and fields
        { "Scenes/Bad.scene", "object A\n  component Nope", "Scenes/Bad.scene:2: unknown component type 'Nope'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureTwin", "Scenes/Bad.scene:2: component type 'FixtureTwin' is ambiguous: Pebble.Tests.Scenes.FixtureTwinA+FixtureTwin, Pebble.Tests.Scenes.FixtureTwinB+FixtureTwin" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    sped: 1", "Scenes/Bad.scene:3: unknown field 'sped' on FixtureKinds" },
        { "Scenes/Bad.scene", "object A\n  colour: red", "Scenes/Bad.scene:2: unknown field 'colour' on an object; it takes tag, active, position, rotation and scale" },
        { "Scenes/Bad.scene", "object A\n  name: B", "Scenes/Bad.scene:2: unknown field 'name' on an object; it takes tag, active, position, rotation and scale" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Good\n    colour: red", "Scenes/Bad.scene:3: unknown field 'colour' on a template copy; it takes name, tag, active, position, rotation and scale" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed: 1\n    count: 2\n    speed: 2", "Scenes/Bad.scene:5: duplicate field 'speed' (already set on line 3)" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed: 1\n    Speed: 2", "Scenes/Bad.scene:4: duplicate field 'Speed' (already set on line 3)" },
        { "Scenes/Bad.scene", "object A\n  active: true\n  active: false", "Scenes/Bad.scene:3: duplicate field 'active' (already set on line 2)" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed:", "Scenes/Bad.scene:3: field 'speed' has no value" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    table: x", "Scenes/Bad.scene:3: table: a field of type Dictionary<string, int> cannot be set from a file" },

        // values
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed: 1,5", "Scenes/Bad.scene:3: speed: '1,5' is not a number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed: NaN", "Scenes/Bad.scene:3: speed: 'NaN' is not a number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    count: 2147483648", "Scenes/Bad.scene:3: count: 2147483648 is out of range for int" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    count: 1.0", "Scenes/Bad.scene:3: count: '1.0' is not a whole number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    flag: yes", "Scenes/Bad.scene:3: flag: 'yes' is not true or false" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    enabled: no", "Scenes/Bad.scene:3: enabled: 'no' is not true or false" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    mood: 1", "Scenes/Bad.scene:3: mood: '1' is not one of Calm, Angry" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    axis: 1 2", "Scenes/Bad.scene:3: axis: expected 'x y z', found '1 2'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    offset: 1 x", "Scenes/Bad.scene:3: offset: 'x' is not a number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    tint: #GG0000", "Scenes/Bad.scene:3: tint: '#GG0000' is not a colour; write #RRGGBB, #RRGGBBAA or 'r g b [a]'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    tint: 255 0 0", "Scenes/Bad.scene:3: tint: colour channel 255 is outside 0..1" },
        { "Scenes/Bad.scene", "object A\n  position: 1", "Scenes/Bad.scene:2: position: expected 'x y' or 'x y z', found '1'" },
        { "Scenes/Bad.scene", "object A\n  rotation: 1 2", "Scenes/Bad.scene:2: rotation: expected degrees about z, or 'x y z', found '1 2'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    numbers: [1, 2", "Scenes/Bad.scene:3: numbers: '[1, 2' has no closing ']'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    numbers: [1, , 2]", "Scenes/Bad.scene:3: numbers: empty element in '[1, , 2]'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    numbers: 1 2", "Scenes/Bad.scene:3: numbers: a list is written [a, b, c] or as '- value' lines below 'numbers:', found '1 2'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    numbers:\n      - 1\n      - two", "Scenes/Bad.scene:5: numbers: 'two' is not a whole number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    speed:\n      - 1", "Scenes/Bad.scene:3: speed: takes one value on its own line, not a list" },

        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    shape: bumpy 0 1", "Scenes/Bad.scene:3: shape: 'bumpy 0 1' is not a curve; write 'linear' or 'smooth' and then 'time value' pairs separated by commas" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    shape: smooth", "Scenes/Bad.scene:3: shape: the curve 'smooth' has no keys" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    shape: linear 0 1, 2", "Scenes/Bad.scene:3: shape: key 2 of the curve, '2', is not 'time value'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    shape: linear 1 1, 0 2", "Scenes/Bad.scene:3: shape: the curve's key 2 at 0 does not come after key 1 at 1" },

        // records
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps:\n      - name: a\n        nope: 1", "Scenes/Bad.scene:5: unknown field 'nope' on FixtureStep" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps:\n      - name: a\n        name: b", "Scenes/Bad.scene:5: duplicate field 'name' (already set on line 4)" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps:\n      - name: a\n        at: soon", "Scenes/Bad.scene:5: at: 'soon' is not a number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps:\n      - a", "Scenes/Bad.scene:4: steps: an element of FixtureStep is written as its fields below '-', as in '- name: ...'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps: [a]", "Scenes/Bad.scene:3: steps: an element of FixtureStep is written as its fields below '-', as in '- name: ...'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    numbers:\n      - count: 1", "Scenes/Bad.scene:4: numbers: an element of int is a single value, not a block of fields" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    steps:\n      - name: a\n        - b", "Scenes/Bad.scene:5: a list element written as fields holds only fields, found '- b'" },

        // references and resources
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    target: /Nope/X", "Scenes/Bad.scene:3: target: no object '/Nope/X'; the file has no root object 'Nope'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    target: /A/B\n  object C", "Scenes/Bad.scene:3: target: no object '/A/B'; '/A' has no child 'B'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    target: /A/B\n  object B\n  object B", "Scenes/Bad.scene:3: target: '/A/B' is ambiguous: '/A' has more than one 'B'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    target: /A//B", "Scenes/Bad.scene:3: target: '/A//B' is not an object path like /Root/Child" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    peer: /B\nobject B", "Scenes/Bad.scene:3: peer: '/B' has no FixtureKinds" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    icon: Sprites/missing", "Scenes/Bad.scene:3: icon: cannot load Sprite 'Sprites/missing'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    clip: Audio/missing", "Scenes/Bad.scene:3: clip: cannot load AudioClip 'Audio/missing'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    prefab: Prefab/Nope", "Scenes/Bad.scene:3: prefab: no template 'Prefab/Nope'" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Nope", "Scenes/Bad.scene:2: template 'Prefab/Nope' not found" },
        { "Scenes/Bad.scene", "object A\n  template Prefab/Go\0od", "Scenes/Bad.scene:2: template path 'Prefab/Go\\0od' holds a control character" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    prefab: \"Prefab/Good\u001b\"", "Scenes/Bad.scene:3: template path 'Prefab/Good\\u001B' holds a control character" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    icon: Sprites/a\0b", "Scenes/Bad.scene:3: icon: Sprite path 'Sprites/a\\0b' holds a control character" },
        { "Prefab/Nul.template", "object Nul\n  object Inner\n    template Prefab/\0", "Prefab/Nul.template:3: template path 'Prefab/\\0' holds a control character" },
        { SceneFileSource.BuildListPath, "Play Scenes/Go\0od", "Scenes/build.txt:1: scene path 'Scenes/Go\\0od' holds a control character" },

        // events
        { "Scenes/Bad.scene", "object A\n  component FixtureTarget\n  component FixtureKinds\n    onPress:\n      - /A FixtureTarget.Nope", "Scenes/Bad.scene:5: onPress: FixtureTarget has no method Nope taking no argument or one" },
        { "Scenes/Bad.scene", "object A\n  component FixtureTarget\n  component FixtureKinds\n    onPress:\n      - /A FixtureTarget.Press 3", "Scenes/Bad.scene:5: onPress: FixtureTarget has no method Press taking one argument" },
        { "Scenes/Bad.scene", "object A\n  component FixtureTarget\n  component FixtureKinds\n    onPress:\n      - /A FixtureTarget.PressNumber 2.5", "Scenes/Bad.scene:5: onPress: '2.5' is not a whole number" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    onPress:\n      - /A FixtureTarget.Press", "Scenes/Bad.scene:4: onPress: '/A' has no FixtureTarget" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    onPress:\n      - A FixtureTarget.Press", "Scenes/Bad.scene:4: onPress: an event call starts with an object path such as /Canvas/Button, found 'A'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    onPress:\n      - /A Press", "Scenes/Bad.scene:4: onPress: 'Press' is not 'Component.Method'" },
        { "Scenes/Bad.scene", "object A\n  component FixtureKinds\n    onPress: /A FixtureTarget.Press", "Scenes/Bad.scene:3: onPress: an event is written as '- /Path/To/Object Component.Method [argument]' lines below 'onPress:'" },

        // templates
        { "Scenes/Bad.scene", "object A\n  template Prefab/Broken", "Prefab/Broken.template:3: speed: 'fast' is not a number" },
        { "Prefab/Broken.template", BrokenTemplate, "Prefab/Broken.template:3: speed: 'fast' is not a number" },
        { "Prefab/Two.template", "object A\n# second\nobject B", "Prefab/Two.template:3: a template holds exactly one root object; 'B' is a second root" },
        { "Prefab/Empty.template", "# nothing here\n", "Prefab/Empty.template:1: a template holds exactly one root object; this file has none" },
        { "Prefab/Copy.template", "template Prefab/Good", "Prefab/Copy.template:1: a template's root must be an 'object', not a copy of 'Prefab/Good'" },
        { "Prefab/Loop.template", "object Loop\n  object Inner\n    template Prefab/Loop", "Prefab/Loop.template:3: template 'Prefab/Loop' includes itself, directly or through other templates" },

        // the build's scene list
        { SceneFileSource.BuildListPath, "Play Scenes/Good\nPlay Scenes/Good", "Scenes/build.txt:2: scene 'Play' is listed twice (first on line 1)" },
        { SceneFileSource.BuildListPath, "# scenes\nPlay Scenes/Missing", "Scenes/build.txt:2: scene file 'Scenes/Missing.scene' not found" },
        { SceneFileSource.BuildListPath, "Play", "Scenes/build.txt:1: expected '<name> <resource path>', found 'Play'" },
        { SceneFileSource.BuildListPath, "  Play Scenes/Good", "Scenes/build.txt:1: 'Play Scenes/Good' is indented; the scene list has one '<name> <resource path>' per line" },
        { SceneFileSource.BuildListPath, "# none yet\n", "Scenes/build.txt: the build's scene list names no scene" },
    };

    /// <summary>
    /// Take the row with "speed: 1,5". Its text has three lines and is written to Scenes/Bad.scene,
    /// the extension selects the scene reader, and Build must throw "Scenes/Bad.scene:3: speed:
    /// '1,5' is not a number". Many rows sit right at a limit: 2147483648 is one more than the
    /// largest int, "1.0" is refused for a whole number, and "Speed" after "speed" counts as a
    /// duplicate although the case differs. When the wording of a reader's message changes, the
    /// matching rows have to change with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsRejectedWithFileLineAndProblem(string file, string text, string expected)
    {
        // Each row gets its own set of assets, disposed when the test ends. Rows overwrite good
        // files, the build list above all, so a shared folder would carry one row's mistake into
        // the next.
        using var assets = new SceneAssets();
        // The row's own file is written last on purpose: where its path is already taken, as with
        // the build list, it replaces the good version. The order of the other writes does not
        // matter, but their presence does. The SceneFileSource constructor reads the build list
        // and throws when it is bad, so a scene row needs a valid list, and the scene that list
        // names, to get as far as Build. Prefab/Good serves the rows that copy a template and then
        // make a mistake in the copy.
        assets.Write("Scenes/Good.scene", "object Good\n")
            .Write(SceneFileSource.BuildListPath, "Good Scenes/Good\n")
            .Write("Prefab/Good.template", GoodTemplate)
            .Write("Prefab/Broken.template", BrokenTemplate)
            .Write(file, text);
        // Made once every file is in place, so the result does not depend on when the store looks
        // at the folder.
        var resources = new ResourceStore(assets.Root);
        // The rows lean on which component types this registry knows. FixtureKinds supplies one
        // field of each kind under test and FixtureTarget the methods that events call. "Nope" has
        // to stay unknown, and "FixtureTwin" has to match two nested types for the ambiguity row
        // to hold. Renaming a fixture, its fields or its methods therefore changes the expected
        // messages as well.
        var registry = SceneAssets.Registry();
        // Resource paths carry no extension: "Scenes/Bad.scene" becomes "Scenes/Bad" and
        // "Prefab/Two.template" becomes "Prefab/Two". The messages do show the extension, so the
        // readers have to add it back. For the build list the result is not used.
        var resourcePath = Path.ChangeExtension(file, null);

        // Each arm only builds a delegate, and nothing is read until Assert.Throws calls it, so an
        // exception from the setup above cannot pass for the expected one. A scene is read through
        // Build, which takes the path from the SceneInfo it is given; that is why "Bad" need not
        // appear in the build list. Any other extension means the build list, and there the
        // constructor alone must throw. An unforeseen extension in a new row would also end up in
        // that last arm.
        Action read = Path.GetExtension(file) switch
        {
            ".scene" => () => new SceneFileSource(resources, registry).Build(new SceneInfo("Bad", 1, resourcePath)),
            ".template" => () =>
            {
                // Has to come before the load: Load is given only a path, so this call is what
                // brings the registry's component types together with the template files. The
                // scene arm has no need of it, because SceneFileSource receives both the store and
                // the registry itself.
                SceneFiles.RegisterTemplates(resources, registry);
                resources.Load<GameObject>(resourcePath);
            }
            ,
            _ => () => new SceneFileSource(resources, registry),
        };

        // Throws accepts exactly this type and no derived one. A parsing or file error that
        // escapes from deeper down therefore fails the row, even for a missing scene file or a
        // resource that cannot be loaded: the reader has to turn it into an error with a file and
        // a line.
        var error = Assert.Throws<SceneFileException>(read);
        Assert.Equal(expected, error.Message);
    }
}
