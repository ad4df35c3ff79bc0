using System.Collections;
using Pebble;

namespace Quillo;

/// <summary>
/// The screenshot share of the home screen: at the end of the frame in which the share button was
/// tapped, it takes the screen as the player sees it, writes it to "sharedimg.png" in the temporary
/// cache folder and opens the share sheet with the game's subject and invitation text.
/// </summary>
public sealed class ShareOnSocialMedia : Component
{
    public const string FileName = "sharedimg.png";
    public const string Subject = "Quillo";

    private string share_URL = "";
    public static ShareOnSocialMedia? instance;

    internal string ShareUrl => share_URL;

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
    }

    /// <summary>The invitation: both store pages, each on a line of its own after its platform's name.</summary>
    public static string Message =>
        "It's an amazing Game. \nLet's play and enjoy \nDownload it now\n\nAndroid :\n" + ResourceManager.android_rate_URL
        + "\n\nIPhone :\n" + ResourceManager.iOS_rate_URL;

    public void OnShareButtonClick()
    {
        share_URL = ResourceManager.android_rate_URL;
        StartRoutine(TakeSSAndShare(Message));
    }

    public IEnumerator TakeSSAndShare(string message)
    {
        Debug.Log("take screenshot and send message");
        // After the frame is drawn: the picture is the whole screen as the player sees it now.
        yield return Wait.EndOfFrame;
        var app = App.Current;
        var shot = ScreenImage.Capture(app);
        string path;
        try
        {
            path = Path.Combine(app.TemporaryCacheFolder, FileName);
            File.WriteAllBytes(path, shot.EncodeToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No picture, no share: the player sees nothing happen, the log says why.
            Debug.Log($"The screenshot could not be written, nothing is shared: {e.Message}");
            yield break;
        }
        Platform.ShareSheet.Open(new ShareRequest().AddFile(path).SetSubject(Subject).SetText(message));
    }

    protected override void OnDestroy() => Resources.UnloadUnusedAssets();
}
