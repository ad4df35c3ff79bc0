namespace Quillo.Tools;

internal static class Music
{
    public static void WriteAll(string assets)
    {
    }
}
