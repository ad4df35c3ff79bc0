using Pebble.Desktop;

namespace Quillo;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    void SetText(string text);

    string GetText();
}

/// <summary>The clipboard of the desktop the game window runs on.</summary>
public sealed class DesktopClipboard(WindowHost window) : IClipboard
{
    public void SetText(string text) => window.ClipboardText = text;

    public string GetText() => window.ClipboardText;
}

/// <summary>A clipboard of the game's own, where there is no desktop to share one with (the headless host, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public void SetText(string text) => _text = text ?? "";

    public string GetText() => _text;
}
