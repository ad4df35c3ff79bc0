namespace Pebble;

/// <summary>A stored value: an int, or a string (<see cref="IsString"/>).</summary>
internal readonly record struct PreferenceValue(bool IsString, int Int, string Text)
{
    public static PreferenceValue Of(int value) => new(false, value, "");
    public static PreferenceValue Of(string value) => new(true, 0, value);

    public object Boxed => IsString ? Text : Int;
}
