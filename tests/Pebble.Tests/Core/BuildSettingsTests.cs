/*
 * Writes each text to a temporary file and loads it with BuildSettings: accepted text must keep
 * its values exactly, and rejected text must fail with the file, line and mistake.
 */
namespace Pebble.Tests.Core;

public sealed class BuildSettingsTests
{
    [Theory]
    [InlineData("url = https://x.example/a?b=c#frag\n", null)]
    [InlineData("# only a comment\n\nkey=value\n", null)]
    [InlineData("no equals sign\n", "{0}:1: expected 'key = value', found 'no equals sign'")]
    [InlineData("a = 1\n\na = 2\n", "{0}:3: 'a' is set twice")]
    public void Settings_files_are_read_exactly_and_mistakes_name_their_line(string text, string? error)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, text);
        try
        {
            if (error is null)
            {
                var s = BuildSettings.Load(file);
                Assert.NotEmpty(s.Values);
                // Only the first equals sign splits the line, and a # inside a value belongs to
                // it, so the query and fragment survive.
                if (text.StartsWith("url", StringComparison.Ordinal)) Assert.Equal("https://x.example/a?b=c#frag", s.Require("url"));
                var missing = Assert.Throws<KeyNotFoundException>(() => s.Require("absent"));
                Assert.Equal($"{file}: the setting 'absent' is missing", missing.Message);
            }
            else
            {
                var e = Assert.Throws<FormatException>(() => BuildSettings.Load(file));
                // The rows hold {0} because the temporary file's name is only known here.
                Assert.Equal(string.Format(error, file), e.Message);
            }
        }
        finally { File.Delete(file); }
    }
}
