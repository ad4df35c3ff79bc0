namespace Quillo.Tools;

internal static class UiArt
{
    public static void WriteAll(string assets)
    {
    }
}
