using System.Globalization;
using System.Text;

namespace Pebble;

/// <summary>Text quoted in a log or error line, made safe to print on one line.</summary>
public static class OneLine
{
    /// <summary>
    /// <paramref name="text"/> with its control characters (and line or paragraph separators)
    /// escaped as \n, \r, \t, \0 or \uXXXX, so a line that quotes it stays one line whatever it holds.
    /// </summary>
    public static string Escape(string text)
    {
        if (!NeedsEscaping(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c)) sb.Append(c);
            else sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="text"/> holds a character that <see cref="Escape"/> would escape.</summary>
    public static bool NeedsEscaping(string text)
    {
        foreach (var c in text)
            if (NeedsEscape(c)) return true;
        return false;
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
