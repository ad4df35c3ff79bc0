/*
 * Turns the text of a field into a value of the type its member has, and reports bad text as an
 * error with file and line. ParseField is the entry: it sends events to ParseEvent, splits lists
 * into elements, and hands single values to ParseScalar, which picks a parser by type. List
 * elements written as blocks go through ParseRecord, which calls ParseField again for its own
 * fields. References and event targets are looked up by path in _roots, so these methods must run
 * after the whole tree is built, as Finish does.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Pebble;

// Field values, read by the type of the member they go into.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// The current value matters only for events, which are extended in place; lists and scalars
    /// are built anew and replace what the member held.
    /// </summary>
    private object? ParseField(Type type, SceneNode field, object? current)
    {
        var at = At(field);
        var key = field.Head;
        if (field.Value.Length == 0 && field.Children.Count == 0) throw at.Error($"field '{key}' has no value");
        if (type == typeof(UiEvent)) return ParseEvent(field, current as UiEvent);

        var element = ElementType(type);
        // A null element type means the member is not a list, so the field must hold one value on
        // its own line.
        if (element is null) return ParseScalar(type, SingleValue(field), at, key);

        var texts = new List<(string Text, LineRef At)>();
        // Runs parallel to texts for block lists, with null marking a plain value. It stays empty
        // for inline lists, which is why Element checks the index before reading it.
        var records = new List<SceneNode?>();
        if (field.Value.Length == 0)
        {
            foreach (var item in field.Children)
            {
                texts.Add((item.Value, At(item)));
                // An item with no text after '-' counts as a record even when the element type is
                // not one; ParseRecord then reports it. This also keeps empty text away from
                // ParseScalar.
                records.Add(item.Value.Length == 0 ? item : null);
            }
        }
        else if (field.Value[0] == '[')
        {
            SplitInline(field.Value, at, key, texts);
        }
        else
        {
            throw at.Error($"{key}: a list is written [a, b, c] or as '- value' lines below '{key}:', found '{field.Value}'");
        }

        // Parses element i on the line it came from, so an error in a block list points at the
        // item and not at the field's first line.
        object? Element(int i)
        {
            var record = i < records.Count ? records[i] : null;
            if (record is not null) return ParseRecord(element, record, key);
            if (IsRecord(element))
                throw texts[i].At.Error($"{key}: an element of {element.Name} is written as its fields below '-', as in '- {FirstMemberName(element)}: ...'");
            return ParseScalar(element, texts[i].Text, texts[i].At, key);
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, texts.Count);
            for (var i = 0; i < texts.Count; i++) array.SetValue(Element(i), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        for (var i = 0; i < texts.Count; i++) list.Add(Element(i));
        return list;
    }

    /// <summary>
    /// The attribute is not inherited, so a class derived from a record type must carry it itself
    /// to be written as a block.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsDefined(typeof(SceneRecordAttribute), inherit: false);

    private static string FirstMemberName(Type type)
    {
        var members = ComponentTypeInfo.Of(type).Members;
        return members.Count > 0 ? members[0].Name : "field";
    }

    /// <summary>A list element written as a block of fields: a new record with those fields set.</summary>
    private object ParseRecord(Type type, SceneNode item, string key)
    {
        // Elements reach this method because of how they are written, not because of their type,
        // so the type is checked here before an instance is made. The constructor may be
        // non-public.
        var at = At(item);
        if (!IsRecord(type)) throw at.Error($"{key}: an element of {TypeName(type)} is a single value, not a block of fields");
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw at.Error($"{key}: {type.Name} has no parameterless constructor to read it from a file"); }
        var info = ComponentTypeInfo.Of(type);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var field in item.Children)
        {
            var member = info.FindMember(field.Head) ?? throw At(field).Error($"unknown field '{field.Head}' on {type.Name}");
            // The check uses the member's own name, so two spellings that FindMember resolves to
            // one member count as a duplicate.
            CheckOnce(member.Name, field, seen);
            var value = ParseField(member.Type, field, member.Get(record));
            try { member.Set(record, value); }
            catch (TargetInvocationException e) { throw At(field).Error($"{field.Head}: {e.InnerException?.Message}"); }
        }
        return record;
    }

    /// <summary>
    /// Only one-dimensional arrays and List&lt;T&gt; itself count as lists. Others, such as int[,]
    /// or IList&lt;int&gt;, give null and end in ParseScalar's "cannot be set from a file" error.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Cuts an inline list at commas outside quotes and keeps the quotes for ParseScalar to remove.
    /// For example, [a, "b, c"] gives two elements, a and "b, c", and [] gives none.
    /// </summary>
    private static void SplitInline(string value, LineRef at, string key, List<(string, LineRef)> into)
    {
        // A lone "[" fails here too, since its last character is not ']'; the slice below can
        // therefore count on both brackets being present.
        if (value[^1] != ']') throw at.Error($"{key}: '{value}' has no closing ']'");
        var inner = value[1..^1];
        if (inner.AsSpan().IsWhiteSpace()) return;
        var start = 0;
        var inQuote = false;
        // The extra pass at i == inner.Length closes the last element, which has no comma after
        // it. With "a," that pass finds an empty element, so a trailing comma is an error.
        for (var i = 0; i <= inner.Length; i++)
        {
            if (i < inner.Length)
            {
                var c = inner[i];
                if (inQuote)
                {
                    // Skips the escaped character, so \" does not end the string.
                    if (c == '\\') i++;
                    else if (c == '"') inQuote = false;
                    continue;
                }
                if (c == '"') { inQuote = true; continue; }
                if (c != ',') continue;
            }
            var element = inner[start..Math.Min(i, inner.Length)].Trim();
            if (element.Length == 0) throw at.Error($"{key}: empty element in '{value}'");
            into.Add((element, at));
            start = i + 1;
        }
        // An open quote hides every later comma, so the split cannot be relied on; throwing here
        // stops the caller from using the elements already added.
        if (inQuote) throw at.Error($"{key}: unterminated string in '{value}'");
    }

    /// <summary>
    /// Needs non-empty text, because it reads the first character. Callers ensure this: SingleValue
    /// rejects empty fields, SplitInline rejects empty elements, and ParseCall comes here only with
    /// an argument.
    /// </summary>
    private object? ParseScalar(Type type, string text, LineRef at, string key)
    {
        // Remembered before the quotes are removed: a bare null or none clears a reference, curve
        // or resource, while a quoted "none" is treated as an ordinary name.
        var bare = text[0] != '"';
        var s = SceneText.Unquote(text, at);
        // Strings return before any null check, so the word none in a string field is text and not
        // a missing value.
        if (type == typeof(string)) return s;
        if (type == typeof(bool)) return ParseBool(s, at, key);
        if (type == typeof(int)) return ParseInt(s, at, key);
        if (type == typeof(long)) return ParseLong(s, at, key);
        if (type == typeof(float)) return ParseFloat(s, at, key);
        if (type == typeof(double)) return ParseDouble(s, at, key);
        if (type.IsEnum) return ParseEnum(type, s, at, key);
        if (type == typeof(Vector2))
        {
            var v = ParseFloats(s, 2, 2, at, key, "'x y'");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ParseFloats(s, 3, 3, at, key, "'x y z'");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Color)) return ParseColor(s, at, key);
        if (type == typeof(Curve) && bare && s is "none" or "null") return null;
        if (type == typeof(Curve)) return Curve.TryParse(s, out var curve, out var problem) ? curve : throw at.Error($"{key}: {problem}");
        // Comes before the resource check because a GameObject may be named by a path within this
        // file as well as by a template path, and ParseReference tells the two apart.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ParseReference(type, s, bare, at, key);
        if (_resources.CanLoad(type))
        {
            if (bare && s is "null" or "none") return null;
            CheckResourcePath(s, at, $"{key}: {type.Name}");
            return _resources.Load(type, s) ?? throw at.Error($"{key}: cannot load {type.Name} '{s}'");
        }
        throw at.Error($"{key}: a field of type {TypeName(type)} cannot be set from a file");
    }

    private static bool ParseBool(string s, LineRef at, string key) => s switch
    {
        "true" => true,
        "false" => false,
        _ => throw at.Error($"{key}: '{s}' is not true or false"),
    };

    private static int ParseInt(string s, LineRef at, string key)
    {
        // Only a leading sign is allowed: spaces, separators and decimals fail. "3000000000" is
        // all digits but above 2147483647, so it is reported as out of range, while "1.5" is
        // reported as not whole.
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw at.Error(IsWholeNumber(s) ? $"{key}: {s} is out of range for int" : $"{key}: '{s}' is not a whole number");
    }

    private static long ParseLong(string s, LineRef at, string key)
    {
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw at.Error(IsWholeNumber(s) ? $"{key}: {s} is out of range for long" : $"{key}: '{s}' is not a whole number");
    }

    /// <summary>
    /// Chooses between the two error messages after a parse has failed. It wants at least one digit
    /// after an optional sign, so "-" and an empty string are not whole numbers.
    /// </summary>
    private static bool IsWholeNumber(string s)
    {
        var i = s.Length > 0 && s[0] is '-' or '+' ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++) if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    private static float ParseFloat(string s, LineRef at, string key)
    {
        // Invariant culture always: "1.5" is one and a half on every designer's machine, and "1,5" is an error.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        // Also reached by "NaN", "Infinity" and values too large for a float, such as "1e40",
        // because the finite check above refuses them.
        throw at.Error($"{key}: '{s}' is not a number");
    }

    private static double ParseDouble(string s, LineRef at, string key)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        throw at.Error($"{key}: '{s}' is not a number");
    }

    /// <summary>
    /// Runs of spaces and tabs count as one separator, and the number of parts must lie within
    /// min..max. The result has as many values as were written, so callers with an optional last
    /// value must check its length.
    /// </summary>
    private static float[] ParseFloats(string s, int min, int max, LineRef at, string key, string shape)
    {
        var parts = s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max) throw at.Error($"{key}: expected {shape}, found '{s}'");
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++) values[i] = ParseFloat(parts[i], at, key);
        return values;
    }

    private static object ParseEnum(Type type, string s, LineRef at, string key)
    {
        // By name only: Enum.Parse would also take numbers and comma lists, which a typo can turn into.
        var names = Enum.GetNames(type);
        // The match is case-sensitive: "red" does not find Red. Enum.Parse therefore sees nothing
        // but an exact member name.
        foreach (var name in names)
            if (name == s) return Enum.Parse(type, s);
        throw at.Error($"{key}: '{s}' is not one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Text starting with '#' is read as hex, anything else as three or four numbers in 0..1. "1
    /// 0.5 0" becomes an opaque orange, since a missing alpha is 1; "255 128 0" is refused at its
    /// first channel.
    /// </summary>
    private static Color ParseColor(string s, LineRef at, string key)
    {
        if (s.StartsWith('#'))
            return Color.TryParseHex(s, out var hex) ? hex : throw at.Error($"{key}: '{s}' is not a colour; write #RRGGBB, #RRGGBBAA or 'r g b [a]'");
        var c = ParseFloats(s, 3, 4, at, key, "#RRGGBB, #RRGGBBAA or 'r g b [a]'");
        foreach (var channel in c)
            if (channel is < 0f or > 1f) throw at.Error($"{key}: colour channel {channel.ToString(CultureInfo.InvariantCulture)} is outside 0..1");
        return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
    }

    /// <summary>
    /// A leading '/' means an object of this file; other text is a template path. The template's
    /// root is returned itself, not a copy, and for a component type the component is then looked
    /// up on that object.
    /// </summary>
    private object? ParseReference(Type type, string s, bool bare, LineRef at, string key)
    {
        if (bare && s is "null" or "none") return null;
        GameObject go;
        if (s.StartsWith('/')) go = ResolvePath(s, at, key);
        else go = LoadTemplate(s, at, forCopy: false) ?? throw at.Error($"{key}: no template '{s}'");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        return go.GetComponent(type) ?? throw at.Error($"{key}: '{s}' has no {type.Name}");
    }

    /// <summary>An object of this file by path: "/Root/Child/Grandchild". Every step must name exactly one object.</summary>
    private GameObject ResolvePath(string path, LineRef at, string key)
    {
        // "/Root/Child" splits into "", "Root" and "Child", so the first part must be empty and
        // the others must not. This refuses "/", "/Root/" and "/Root//Child".
        var parts = path.Split('/');
        if (parts.Length < 2 || parts[0].Length != 0 || Array.IndexOf(parts, "", 1) >= 0)
            throw at.Error($"{key}: '{path}' is not an object path like /Root/Child");
        var found = FindOne(_roots, null, parts[1], path, "", at, key);
        // The part of the path already matched, used only in messages: when Child is missing from
        // "/Root/Child", the error names '/Root' as the parent.
        var prefix = "/" + parts[1];
        for (var i = 2; i < parts.Length; i++)
        {
            found = FindOne(null, found.Transform.Children, parts[i], path, prefix, at, key);
            prefix += "/" + parts[i];
        }
        return found;
    }

    /// <summary>
    /// Exactly one of roots and children must be given. The scan goes on after a match because a
    /// second object of the same name makes the path ambiguous, and taking the first would hide
    /// that.
    /// </summary>
    private static GameObject FindOne(List<GameObject>? roots, IReadOnlyList<Transform>? children, string name, string path, string parentPath, LineRef at, string key)
    {
        GameObject? match = null;
        var count = roots?.Count ?? children!.Count;
        for (var i = 0; i < count; i++)
        {
            var candidate = roots is not null ? roots[i] : children![i].GameObject;
            if (candidate.Name != name) continue;
            if (match is not null) throw at.Error($"{key}: '{path}' is ambiguous: '{parentPath}' has more than one '{name}'");
            match = candidate;
        }
        if (match is not null) return match;
        throw at.Error(parentPath.Length == 0
            ? $"{key}: no object '{path}'; the file has no root object '{name}'"
            : $"{key}: no object '{path}'; '{parentPath}' has no child '{name}'");
    }

    private UiEvent ParseEvent(SceneNode field, UiEvent? current)
    {
        var at = At(field);
        var key = field.Head;
        // An event the member already holds is reused, so the calls from the file are added to it
        // rather than to a replacement.
        var ev = current ?? new UiEvent();
        if (field.Value == "[]") return ev;
        if (field.Value.Length > 0)
            throw at.Error($"{key}: an event is written as '- /Path/To/Object Component.Method [argument]' lines below '{key}:'");
        foreach (var item in field.Children) ev.AddPersistentCall(ParseCall(item.Value, At(item), key));
        return ev;
    }

    /// <summary>
    /// Reads "/Canvas/Panel Menu.Open 2" as the path /Canvas/Panel, the component type Menu, the
    /// method Open and the argument text 2. Type, target and method are checked while the file is
    /// read, so a misspelt name fails with its line number and not when the event fires.
    /// </summary>
    private PersistentCall ParseCall(string text, LineRef at, string key)
    {
        var pos = 0;
        var path = SceneText.NextToken(text, ref pos, at);
        if (path is null || !path.StartsWith('/'))
            throw at.Error($"{key}: an event call starts with an object path such as /Canvas/Button, found '{path}'");
        var call = SceneText.NextToken(text, ref pos, at);
        if (call is null) throw at.Error($"{key}: expected 'Component.Method' after '{path}'");
        var dot = call.IndexOf('.');
        // Covers a missing dot (-1), a leading dot (0) and a trailing one, so both names are
        // non-empty below.
        if (dot <= 0 || dot == call.Length - 1) throw at.Error($"{key}: '{call}' is not 'Component.Method'");
        var typeName = call[..dot];
        var methodName = call[(dot + 1)..];
        var type = FindComponentType(typeName, at);
        var target = ResolvePath(path, at, key);

        // The call finds its component by exact type when it runs, so a subclass on the target would not do.
        var has = false;
        foreach (var c in target.Components) has |= c.GetType() == type;
        if (!has) throw at.Error($"{key}: '{path}' has no {typeName}");

        var argText = SceneText.Rest(text, pos);
        MethodInfo? chosen = null;
        var overloads = 0;
        var callable = false;
        // The search includes non-public instance methods, but reflection does not return private
        // methods declared in a base class.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != methodName) continue;
            var count = m.GetParameters().Length;
            // Without an argument of its own, a call may still take the event's value (a toggle's new state).
            if (argText.Length == 0) callable |= count <= 1;
            else if (count == 1)
            {
                chosen ??= m;
                overloads++;
            }
        }
        if (argText.Length == 0)
        {
            if (!callable) throw at.Error($"{key}: {typeName} has no method {methodName} taking no argument or one");
            // No overload is picked here: the call stores only the names, so several methods with
            // this name are no error when the file gives no argument.
            return new PersistentCall(target, type.Name, methodName);
        }
        if (chosen is null) throw at.Error($"{key}: {typeName} has no method {methodName} taking one argument");
        // With Set(int) and Set(float), the argument "1" would fit both, and the order reflection
        // returns them in is no basis for a choice.
        if (overloads > 1) throw at.Error($"{key}: {typeName}.{methodName} has several one-argument overloads; a file cannot choose between them");

        // The parameter's type decides how the argument is read, so the text 2 becomes an int for
        // Open(int) and a string for Open(string).
        var argument = ParseScalar(chosen.GetParameters()[0].ParameterType, argText, at, key)
            ?? throw at.Error($"{key}: an event argument cannot be none");
        return new PersistentCall(target, type.Name, methodName, argument);
    }

    /// <summary>
    /// Names types for error messages. Generic names are cut at the backtick and their arguments
    /// named in turn, so List`1 of int reads List&lt;int&gt;.
    /// </summary>
    private static string TypeName(Type t) =>
        t == typeof(int) ? "int"
        : t == typeof(float) ? "float"
        : t == typeof(string) ? "string"
        : t == typeof(bool) ? "bool"
        : t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), TypeName)) + ">"
        : t.Name;
}
