using Pebble;

namespace Quillo;

/// <summary>What to share: a file, a subject and a text, filled in before the sheet opens.</summary>
public sealed class ShareRequest
{
    private readonly List<string> _files = new();

    public IReadOnlyList<string> Files => _files;
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";

    public ShareRequest AddFile(string path)
    {
        _files.Add(path);
        return this;
    }

    public ShareRequest SetSubject(string subject)
    {
        Subject = subject ?? "";
        return this;
    }

    public ShareRequest SetText(string text)
    {
        Text = text ?? "";
        return this;
    }
}

/// <summary>The share sheet: it offers a request to the player. What the player does with it is not reported back.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request);
}

/// <summary>
/// The share sheet on the desktop: a card over the running scene (<see cref="ShareCard"/>) showing the
/// picture, the subject and the text, from which the player copies the text or opens the picture's
/// folder. The card goes with its scene.
/// </summary>
public sealed class ShareCardSheet : IShareSheet
{
    public const string Card = "Prefab/Share/ShareCard";

    /// <summary>Puts a card for <paramref name="request"/> over the running scene; null (and a log line) when the card cannot be made.</summary>
    public ShareCard? Show(ShareRequest request)
    {
        var template = Resources.Load<GameObject>(Card);
        if (template is null)
        {
            Debug.Log($"Cannot share: the share card {Card} is missing");
            return null;
        }
        var copy = GameObject.Instantiate(template);
        var card = copy.GetComponent<ShareCard>();
        if (card is null)
        {
            Debug.Log($"Cannot share: {Card} has no ShareCard");
            GameObject.Destroy(copy);
            return null;
        }
        card.Show(request);
        return card;
    }

    public void Open(ShareRequest request) => Show(request);
}
