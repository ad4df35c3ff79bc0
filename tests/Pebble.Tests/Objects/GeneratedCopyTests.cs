/*
 * Clones one small GameObject tree twice, once through generated copy code and once through
 * reflection, and requires the two clones to be the same. Describe turns a clone into lines of
 * text in which references are written by their place in the tree, so separate clones can be
 * compared as lists. Explicit asserts on the generated clone follow, because an error shared by
 * both paths would leave the descriptions equal. A separate theory passes whole assemblies to
 * GeneratedCopyChecks, to compare generated members with the ones reflection finds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebble.Tests.Scenes;
using TestSupport;

namespace Pebble.Tests.Objects;

public sealed class GeneratedCopyTests
{
    /// <summary>
    /// Evaluating typeof here loads both assemblies, which the lookup by name among the loaded ones
    /// depends on.
    /// </summary>
    public static TheoryData<string> Assemblies => new() { typeof(Component).Assembly.GetName().Name!, typeof(CopyFixture).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_component_type_has_generated_copies_of_the_members_reflection_finds(string assemblyName)
    {
        // Single throws when no loaded assembly has the name, or when two do, so a wrong name
        // cannot pass by checking nothing.
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        GeneratedCopyChecks.AssertMatchReflection(assembly);
    }

    [Fact]
    public void A_copy_made_by_generated_code_equals_the_copy_made_by_reflection()
    {
        var outside = new GameObject("Outside");
        var picture = new Sprite("ball", "ball.png", 8, 8);
        var template = new GameObject("Template");
        var child = new GameObject("Child");
        // The tree is Template, then Child, then Tip, which Describe names "", "/0" and "/0/0".
        child.Transform.SetParent(template.Transform, keepWorldPosition: false);
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(child.Transform, keepWorldPosition: false);
        var fixture = template.AddComponent<CopyFixture>();
        var peer = child.AddComponent<CopyFixturePeer>();
        peer.Enabled = false;

        // Set is the way in to the private _label and the protected anchor of the base type.
        fixture.Set("turret", child);
        ((CopyFixtureBase)fixture).Count = 3;
        // This is the string Count that hides the base type's int Count. The cast above reaches
        // the int, so the two members hold 3 and "three" and a copy that mixes them up is noticed.
        fixture.Count = "three";
        fixture.Transient = 9;
        // The setter counts its calls, so a clone whose Speed was assigned once through the
        // property reports SpeedSets as 1.
        fixture.Speed = 2.5f;
        fixture.Inside = child;
        fixture.Outside = outside;
        fixture.Tip = tip.Transform;
        fixture.Peer = peer;
        // One list holds four cases: an object in the tree, one outside it, null, and the root
        // itself.
        fixture.Targets = [child, outside, null, template];
        fixture.Marks = [tip, outside];
        fixture.Steps = [new FixtureStep { name = "aim", at = 0.5f, target = tip }, new FixtureStep { name = "fire", target = outside }];
        fixture.Offset = new Vector3(1, 2, 3);
        fixture.Tint = new Color(0.1f, 0.2f, 0.3f);
        fixture.Maybe = 4;
        fixture.Anything = peer;
        fixture.AnyComponent = fixture;
        fixture.Size = new Vector2(5, 6);
        // Closes a loop, since fixture.Peer already points at peer. Both directions must end up
        // inside the clone, whichever component is filled first.
        peer.Back = fixture;
        peer.Picture = picture;
        peer.Weights = [1f, 2f];

        var generated = ObjectCloner.Clone(template, useGeneratedCopies: true);
        var reflected = ObjectCloner.Clone(template, useGeneratedCopies: false);
        // Without generated members for this type, the comparison below would prove nothing about
        // generated code.
        Assert.NotNull(GeneratedComponentCopies.MembersOf(typeof(CopyFixture)));

        Assert.Equal(Describe(reflected), Describe(generated));

        // What the description compares, spelt out for the generated copy.
        var copy = generated.GetComponent<CopyFixture>()!;
        var copyChild = generated.Transform.GetChild(0).GameObject;
        var copyTip = copyChild.Transform.GetChild(0);
        var copyPeer = copyChild.GetComponent<CopyFixturePeer>()!;
        Assert.Equal(("turret", 3, "three", 2.5f, 1), (copy.Label, ((CopyFixtureBase)copy).Count, copy.Count, copy.Speed, copy.SpeedSets));
        Assert.Equal(0, copy.Transient);
        Assert.Same(copyChild, copy.Anchor);
        Assert.Same(copyChild, copy.Inside);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copyTip, copy.Tip);
        Assert.Same(copyPeer, copy.Peer);
        Assert.Same(copyPeer, copy.Anything);
        Assert.Same(copy, copy.AnyComponent);
        Assert.Same(copy, copyPeer.Back);
        Assert.Same(picture, copyPeer.Picture);
        Assert.False(copyPeer.Enabled);
        Assert.NotSame(fixture.Targets, copy.Targets);
        // The null keeps its slot, and the template root becomes the clone's root.
        Assert.Equal<GameObject?>([copyChild, outside, null, generated], copy.Targets);
        Assert.NotSame(fixture.Marks, copy.Marks);
        Assert.Equal<GameObject?>([copyTip.GameObject, outside], copy.Marks);
        Assert.NotSame(fixture.Steps[0], copy.Steps[0]);
        Assert.Same(copyTip.GameObject, copy.Steps[0].target);
        Assert.Same(outside, copy.Steps[1].target);
        Assert.NotSame(peer.Weights, copyPeer.Weights);
        Assert.Equal((new Vector3(1, 2, 3), new Color(0.1f, 0.2f, 0.3f), (int?)4, new Vector2(5, 6)), (copy.Offset, copy.Tint, copy.Maybe, copy.Size));
        // The template is left as it was.
        Assert.Same(child, fixture.Inside);
        Assert.Same(fixture, peer.Back);
    }

    // Every member of every component of the copy, in tree order; references into the copy are
    // written as their place in it, references outside it by identity, so two copies of one
    // template describe the same exactly when their members are the same.
    private static List<string> Describe(GameObject root)
    {
        // Keys are compared by reference, so two objects that count as equal still get their own
        // places.
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();
        void Walk(GameObject go, string path)
        {
            order.Add(go);
            places[go] = path;
            places[go.Transform] = path + "/transform";
            var i = 0;
            foreach (var c in go.Components) places[c] = $"{path}#{i++}";
            for (var k = 0; k < go.Transform.ChildCount; k++) Walk(go.Transform.GetChild(k).GameObject, $"{path}/{k}");
        }
        // The whole tree is walked before any value is written, because a member may refer to an
        // object that comes later in tree order.
        Walk(root, "");

        // The order of the arms matters: the place lookup comes before the type tests, so an
        // object in the tree is never written by its hash, which differs between clones. Targets
        // reads as "in /0", then "out" with a hash, then "null", then "in " with the root's empty
        // path. Lists and steps call Value again for their elements.
        string Value(object? v) => v switch
        {
            null => "null",
            _ when places.TryGetValue(v, out var place) => "in " + place,
            GameObject or Component or Transform or Sprite => "out " + RuntimeHelpers.GetHashCode(v),
            string s => '"' + s + '"',
            IList list => v.GetType().Name + "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
            FixtureStep step => $"step({step.name}, {step.at.ToString(CultureInfo.InvariantCulture)}, {Value(step.shape)}, {Value(step.target)})",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };

        var lines = new List<string>();
        foreach (var go in order)
            foreach (var c in go.Components)
            {
                lines.Add($"{places[c]} {c.GetType().Name} enabled {c.Enabled}");
                foreach (var m in ComponentTypeInfo.Of(c.GetType()).Members) lines.Add($"  {m.Name} = {Value(m.Get(c))}");
            }
        return lines;
    }
}
