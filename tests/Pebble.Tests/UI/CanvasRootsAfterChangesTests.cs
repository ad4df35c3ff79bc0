/*
 * Builds a scene with a Hud canvas, a Menu canvas inside a plain Holder and a Plain object without
 * a canvas, then checks which canvases count as roots and in what order. For each row of Changes,
 * the theory reads Roots once, applies the change its switch finds by the row's text, and reads
 * Roots again. The first read is essential, as it gives any kept list the chance to go stale.
 */
using Pebble.Tests.Core;

namespace Pebble.Tests.UI;

/// <summary>
/// The list of canvases that are drawn and take the pointer is kept between changes of the trees;
/// every change that adds, hides or reorders a canvas must show in the next list.
/// </summary>
[Collection("App")]
public sealed class CanvasRootsAfterChangesTests : IDisposable
{
    private readonly TestApp _t = new();
    private readonly GameObject _hud = Canvas("Hud");
    private readonly GameObject _holder = new("Holder");
    private readonly GameObject _menu = Canvas("Menu");
    private readonly GameObject _plain = new("Plain");

    public CanvasRootsAfterChangesTests()
    {
        // Menu sits under Holder so that a parent can be deactivated without touching the canvas
        // itself; it enters the scene through Holder and is not listed as a root.
        _menu.Transform.SetParent(_holder.Transform, false);
        _t.Load("S", () => [_hud, _holder, _plain]);
    }

    public void Dispose() => _t.Dispose();

    private static GameObject Canvas(string name)
    {
        var obj = new GameObject(name);
        obj.AddComponent<Canvas>();
        return obj;
    }

    private string[] Roots()
    {
        var list = new List<Canvas>();
        // Qualified because the Canvas helper method above hides the type's simple name in an
        // expression.
        Pebble.Canvas.CollectRoots(_t.App, list);
        return list.Select(c => c.GameObject.Name).ToArray();
    }

    /// <summary>
    /// Each text must match a case in the switch exactly, otherwise no change is made. Expected
    /// names are in list order: Hud raised to sorting order 3 moves behind Menu, and the overlay's
    /// Card comes last.
    /// </summary>
    public static TheoryData<string, string[]> Changes() => new()
    {
        { "its object deactivated", ["Menu"] },
        { "its parent deactivated", ["Hud"] },
        { "the canvas disabled", ["Menu"] },
        { "a canvas added to a plain object", ["Hud", "Menu", "Plain"] },
        { "a canvas destroyed", ["Hud"] },
        { "a canvas moved under another", ["Hud"] },
        { "the first raised above the second", ["Menu", "Hud"] },
        { "a canvas in the overlay", ["Hud", "Menu", "Card"] },
        { "another scene loaded", ["Other"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_canvases_follow_every_change_made_since_the_last_look(string change, string[] expected)
    {
        // Looked at once before the change, so a kept list would be the stale one.
        Assert.Equal(["Hud", "Menu"], Roots());

        switch (change)
        {
            case "its object deactivated": _hud.SetActive(false); break;
            case "its parent deactivated": _holder.SetActive(false); break;
            case "the canvas disabled": _hud.GetComponent<Canvas>()!.Enabled = false; break;
            case "a canvas added to a plain object": _plain.AddComponent<Canvas>(); break;
            case "a canvas destroyed": _t.App.DestroyNow(_menu); break;
            case "a canvas moved under another": _menu.Transform.SetParent(_hud.Transform, false); break;
            case "the first raised above the second": _hud.GetComponent<Canvas>()!.SortingOrder = 3; break;
            case "a canvas in the overlay": _t.App.InstantiateOverlay(Canvas("Card")); break;
            case "another scene loaded": _t.Load("T", () => [Canvas("Other")]); break;
        }

        Assert.Equal(expected, Roots());
    }
}
