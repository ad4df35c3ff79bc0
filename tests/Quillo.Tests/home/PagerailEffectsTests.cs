using System.Numerics;
using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// What the carousel does to its panels by their distance from the centre: transition effects, and
/// switching off the panels out of view.
/// </summary>
[Collection("App")]
public sealed class PagerailEffectsTests
{
    private static string Effect(string label, string curve) => $"transitionEffects:\n  - label: {label}\n    function: {curve}";

    /// <summary>The property an effect label drives, as read back from a panel.</summary>
    private static float Read(GameObject panel, string label)
    {
        var t = panel.Transform;
        var image = panel.GetComponent<Image>()!;
        return label switch
        {
            "localPosition.z" => t.LocalPosition.Z,
            "localScale.x" => t.LocalScale.X,
            "localScale.y" => t.LocalScale.Y,
            "localRotation.x" => t.LocalEulerAngles.X,
            "localRotation.y" => t.LocalEulerAngles.Y,
            "localRotation.z" => t.LocalEulerAngles.Z,
            "color.r" => image.Color.R,
            "color.g" => image.Color.G,
            "color.b" => image.Color.B,
            _ => image.Color.A,
        };
    }

    [Theory]
    [InlineData("localPosition.z")]
    [InlineData("localScale.x")]
    [InlineData("localScale.y")]
    [InlineData("localRotation.x")]
    [InlineData("localRotation.y")]
    [InlineData("localRotation.z")]
    [InlineData("color.r")]
    [InlineData("color.g")]
    [InlineData("color.b")]
    [InlineData("color.a")]
    public void AnEffectSetsItsPropertyOfEveryPanelFromThePanelsDisplacement(string label)
    {
        // 0.9 in the middle, 0.5 one panel to either side, 0.3 two or more away.
        using var f = new RailFixture(Effect(label, "linear -1000 0.3, -500 0.5, 0 0.9, 500 0.5, 1000 0.3"));
        f.Step();
        Assert.Equal([0.3f, 0.5f, 0.9f, 0.5f, 0.3f], Enumerable.Range(0, 5).Select(k => MathF.Round(Read(f.Panel(k), label), 4)));
        // Midway through a drag the values follow the panels.
        f.Drag(RailFixture.Centre, new Vector2(-250, 0));
        Assert.Equal(0.7f, Read(f.Panel(2), label), 3);
        Assert.Equal(0.7f, Read(f.Panel(3), label), 3);
    }

    [Fact]
    public void AScaleEffectSetsXAndDropsZWhileAColourEffectKeepsTheOtherChannels()
    {
        var effects = "transitionEffects:\n  - label: localScale.x\n    function: linear 0 1\n  - label: color.a\n    function: linear -500 0.25, 0 1, 500 0.25";
        using var f = new RailFixture(effects);
        var panel = f.Panel(3);
        panel.Transform.LocalScale = new Vector3(3, 2, 5);
        f.Step();
        Assert.Equal(new Vector3(1, 2, 0), panel.Transform.LocalScale);
        // Every graphic of the panel fades, its colours kept: the panel's image and its button's.
        Assert.Equal(new Color(0x3F / 255f, 0xA9 / 255f, 0xF5 / 255f, 0.25f), panel.GetComponent<Image>()!.Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), panel.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color);
        Assert.Equal(1f, f.Panel(2).GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void AnUnknownLabelChangesNothing()
    {
        using var f = new RailFixture(Effect("localScale.w", "linear 0 7"));
        f.Step(3);
        Assert.All(Enumerable.Range(0, 5), k => Assert.Equal(Vector3.One, f.Panel(k).Transform.LocalScale));
    }

    [Theory]
    // The rail is 1080 wide and the panels 400: a panel stays on while its centre is at most
    // 540 + 400 = 940 from the middle. Panel 4 starts 1000 right of it, panel 1 500 left.
    [InlineData(-60f, 4, true)]
    [InlineData(-59f, 4, false)]
    [InlineData(0f, 4, false)]
    [InlineData(-60f, 0, false)]
    [InlineData(60f, 0, true)]
    [InlineData(59f, 0, false)]
    [InlineData(60f, 4, false)]
    [InlineData(-440f, 1, true)]
    [InlineData(-441f, 1, false)]
    public void CullingSwitchesOffThePanelsOutOfViewAtTheViewsEdge(float by, int panel, bool on)
    {
        using var f = new RailFixture("useOcclusionCulling: true");
        Assert.Equal([false, true, true, true, false], Enumerable.Range(0, 5).Select(k => f.Panel(k).ActiveSelf));
        f.Drag(RailFixture.Centre, new Vector2(by == 0f ? 1f : by, 0), frames: 1);
        f.Hold(3);
        if (by == 0f) Assert.Equal(1f, f.Offset(2), 0);
        Assert.Equal(on, f.Panel(panel).ActiveSelf);
    }

    [Fact]
    public void WithCullingAPanelComingIntoViewHasItsEffectsBeforeItIsShown()
    {
        using var f = new RailFixture("useOcclusionCulling: true\n" + Effect("localScale.x", "smooth -500 1, 0 2, 500 1"), panels: 9, startingPanel: 0);
        for (var step = 0; step < 8; step++)
        {
            f.Tap(RailFixture.NextButton);
            for (var frame = 0; frame < 40; frame++)
            {
                f.Step();
                for (var k = 0; k < 9; k++)
                {
                    if (!f.Panel(k).ActiveSelf) continue;
                    var expected = Curve.TryParse("smooth -500 1, 0 2, 500 1", out var c, out _) ? c!.Evaluate(f.Offset(k)) : 0f;
                    // Panels are scaled about their centres, so the scale does not move the offset measured here.
                    Assert.Equal(expected, f.Panel(k).Transform.LocalScale.X, 3);
                }
            }
        }
        Assert.Equal(8, f.Rail.CurrentPanel);
        Assert.Equal([false, false, false, false, false, false, false, true, true], Enumerable.Range(0, 9).Select(k => f.Panel(k).ActiveSelf));
    }
}
