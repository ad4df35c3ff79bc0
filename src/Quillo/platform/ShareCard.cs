using Pebble;

namespace Quillo;

/// <summary>
/// The desktop's share sheet on screen: a card over the scene with the picture as a thumbnail, the
/// subject and the text, and three buttons: copy the text to the system clipboard, show the
/// picture's folder in the file manager (to attach it to a message or post by hand), close.
/// </summary>
public sealed class ShareCard : Component
{
    public Image? thumbnail;
    public Label? subjectLabel;
    public Label? textLabel;

    /// <summary>Says what the last button did.</summary>
    public Label? statusLabel;

    public string copiedMessage = "Text copied";
    public string folderMessage = "Folder opened";
    public string folderFailedMessage = "The folder could not be opened";

    private ShareRequest? _request;
    private Sprite? _picture;

    /// <summary>What the card shares.</summary>
    public ShareRequest? Request => _request;

    /// <summary>The picture, read from its file when the card opened; null when there was none to read.</summary>
    public Sprite? Picture => _picture;

    public void Show(ShareRequest request)
    {
        _request = request;
        if (subjectLabel is not null) subjectLabel.Text = request.Subject;
        if (textLabel is not null) textLabel.Text = request.Text;
        if (statusLabel is not null) statusLabel.Text = "";
        if (PictureFile is { } file && thumbnail is not null)
        {
            (int Width, int Height)? size = null;
            try { size = Sprite.ReadPngSize(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log($"The share card cannot show {file}: {e.Message}"); }
            if (size is { } s)
            {
                // A sprite of its own, not a cached resource: the file is overwritten by the next share.
                _picture = new Sprite(file, file, s.Width, s.Height);
                thumbnail.Sprite = _picture;
            }
        }
    }

    private string? PictureFile => _request is { Files.Count: > 0 } r ? r.Files[0] : null;

    /// <summary>The "Copy text" button.</summary>
    public void CopyText()
    {
        if (_request is null) return;
        Platform.Clipboard.SetText(_request.Text);
        if (statusLabel is not null) statusLabel.Text = copiedMessage;
    }

    /// <summary>The "Open folder" button: the folder holding the picture.</summary>
    public void OpenFolder()
    {
        if (PictureFile is not { } file) return;
        var opened = Folders.Open(Path.GetDirectoryName(Path.GetFullPath(file)) ?? "");
        if (statusLabel is not null) statusLabel.Text = opened ? folderMessage : folderFailedMessage;
    }

    /// <summary>The "Close" button.</summary>
    public void Close() => GameObject.Destroy(GameObject);

    protected override void OnDestroy()
    {
        if (_picture is not null) GameObject.Scene?.App.ReleaseTexture(_picture);
    }
}
