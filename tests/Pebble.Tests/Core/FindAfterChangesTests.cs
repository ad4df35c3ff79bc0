namespace Pebble.Tests.Core;

/// <summary>
/// Searches by name and tag are kept between changes of the trees; every kind of change must still
/// show in the next search, found or not found.
/// </summary>
[Collection("App")]
public sealed class FindAfterChangesTests : IDisposable
{
    private readonly TestApp _t = new();
    private readonly GameObject _panel = new("Panel");
    private readonly GameObject _label = new("Label") { Tag = "Goal" };
    private readonly GameObject _spare = new("Spare");

    public FindAfterChangesTests()
    {
        _label.Transform.SetParent(_panel.Transform, false);
        _t.Load("S", () => [_panel, _spare]);
    }

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Changes() => new(
        "renamed away", "renamed to", "deactivated", "parent deactivated", "reactivated",
        "moved under an inactive parent", "an earlier object takes the name", "destroyed", "retagged", "a copy instantiated");

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_search_sees_the_change_made_since_the_last_one(string change)
    {
        // Searched once before the change, so a kept answer would be the stale one.
        Assert.Same(_label, GameObject.Find("Label"));
        Assert.Same(_label, GameObject.FindWithTag("Goal"));
        Assert.Null(GameObject.Find("Spare2"));

        GameObject? byName = null, byTag = _label;
        switch (change)
        {
            case "renamed away":
                _label.Name = "Other";
                break;
            case "renamed to":
                _spare.Name = "Spare2";
                byName = _label;
                Assert.Same(_spare, GameObject.Find("Spare2"));
                break;
            case "deactivated":
                _label.SetActive(false);
                byTag = null;
                break;
            case "parent deactivated":
                _panel.SetActive(false);
                byTag = null;
                break;
            case "reactivated":
                _label.SetActive(false);
                Assert.Null(GameObject.Find("Label"));
                _label.SetActive(true);
                byName = _label;
                break;
            case "moved under an inactive parent":
                _spare.SetActive(false);
                _label.Transform.SetParent(_spare.Transform);
                byTag = null;
                break;
            case "an earlier object takes the name":
                // The spare is a later root than the panel: reparented to the top of the tree's
                // first root, it comes first in the search.
                _spare.Name = "Label";
                _spare.Transform.SetParent(_panel.Transform);
                _spare.Transform.SiblingIndex = 0;
                byName = _spare;
                break;
            case "destroyed":
                _t.App.Destroy(_label);
                _t.Step();
                byTag = null;
                break;
            case "retagged":
                _label.Tag = GameObject.Untagged;
                _spare.Tag = "Goal";
                byName = _label;
                byTag = _spare;
                break;
            case "a copy instantiated":
                // The copy is a later root than the panel: once the panel is off, its label is found.
                var copy = _t.App.Instantiate(_panel);
                _panel.SetActive(false);
                byName = copy.Transform.GetChild(0).GameObject;
                byTag = byName;
                break;
        }

        Assert.Same(byName, GameObject.Find("Label"));
        Assert.Same(byTag, GameObject.FindWithTag("Goal"));
    }
}
