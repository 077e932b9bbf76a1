/*
 * Reads one JSON content file and gathers its problems as lines of text in a list supplied by the
 * caller, so that one run can name many of them. Read loads and deserialises the file; the caller
 * then passes the raw fields through the value checks, which report a bad field and hand back a
 * value through an out parameter. Several instances can share one list, while ErrorCount covers a
 * single instance, so a caller compares ErrorCount before and after a group of checks to learn
 * whether that group failed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace BoltBarrage.Game;

/// <summary>Reads one content file and words its problems as "content/FILE: PATH: PROBLEM".</summary>
internal sealed class ContentCheck(string fileName, List<string> errors)
{
    public string FileName { get; } = fileName;

    /// <summary>How the file is named in errors, whichever folder it was read from.</summary>
    public string DisplayName => GameContent.FolderName + "/" + FileName;

    /// <summary>
    /// Counts the problems of this file alone; the list behind it may also hold those of other
    /// files, so its length cannot answer whether this file is in order.
    /// </summary>
    public int ErrorCount { get; private set; }

    public void Error(string path, string problem)
    {
        errors.Add(path.Length == 0 ? DisplayName + ": " + problem : DisplayName + ": " + path + ": " + problem);
        ErrorCount++;
    }

    /// <summary>
    /// Returns null only after reporting an error. The reverse does not hold: a key written twice
    /// is reported and the value is still returned, so callers must look at the error count too.
    /// </summary>
    public T? Read<T>(string folder, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(string.Empty, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "cannot be read: " + e.Message);
            return null;
        }

        // The text is parsed twice because the typed result no longer shows repeated keys. When
        // this first parse fails nothing is reported here, as the deserialiser below meets the
        // same syntax error and reports it with its line.
        var document = TryParse(text);
        if (document != null)
        {
            using (document)
            {
                ReportTwiceWrittenKeys(string.Empty, document.RootElement);
            }
        }

        try
        {
            var value = JsonSerializer.Deserialize(text, typeInfo);
            if (value == null)
            {
                Error(string.Empty, "the file holds null instead of an object");
            }

            return value;
        }
        catch (JsonException e)
        {
            Error(JsonPathOf(e.Path), "cannot be read (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + "): " + PlainWords(e, text));
            return null;
        }
    }

    /// <summary>
    /// These must accept what ContentJsonContext accepts. Without comment skipping, for instance, a
    /// commented file would deserialise but fail in TryParse, and its repeated keys would go
    /// unreported.
    /// </summary>
    private static readonly JsonDocumentOptions sDocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static JsonDocument? TryParse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, sDocumentOptions);
        }
        catch (JsonException)
        {
            // The reader below says where and why.
            return null;
        }
    }

    /// <summary>A key given twice in one object: the reader would keep the last silently.</summary>
    private void ReportTwiceWrittenKeys(string path, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var reported = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                // A key written three times gives one error: the first passes seen, the second
                // fails seen and enters reported, the third fails both.
                if (!seen.Add(property.Name) && reported.Add(property.Name))
                {
                    Error(path, "the key \"" + property.Name + "\" is written twice");
                }

                ReportTwiceWrittenKeys(Join(path, property.Name), property.Value);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                ReportTwiceWrittenKeys(Index(path, i++), item);
            }
        }
    }

    /// <summary>The reader's complaint without its type names: what was expected and what was found.</summary>
    private static string PlainWords(JsonException e, string text)
    {
        // The type name is cut out of the library's message: "... could not be converted to
        // System.Int32." yields "System.Int32", which becomes "a whole number". A message without
        // this marker, such as one for a syntax error, is passed on as it stands.
        const string Marker = "could not be converted to ";
        var message = FirstSentence(e.Message);
        var at = message.IndexOf(Marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return message;
        }

        var typeName = message[(at + Marker.Length)..].TrimEnd('.', ' ');
        var expected = ExpectedWords(typeName);
        var found = FoundWords(text, e.Path);
        return found == null ? "expected " + expected : "expected " + expected + ", found " + found;
    }

    private static string ExpectedWords(string typeName)
    {
        // Lists are tested first because their type name also contains the element's: a list of
        // strings would otherwise match "String" below and be called a text.
        if (typeName.EndsWith("[]", StringComparison.Ordinal) || typeName.Contains("List`1", StringComparison.Ordinal))
        {
            return "a list";
        }

        if (typeName.Contains("Int32", StringComparison.Ordinal) || typeName.Contains("Int64", StringComparison.Ordinal))
        {
            return "a whole number";
        }

        if (typeName.Contains("Single", StringComparison.Ordinal) || typeName.Contains("Double", StringComparison.Ordinal))
        {
            return "a number";
        }

        if (typeName.Contains("Boolean", StringComparison.Ordinal))
        {
            return "true or false";
        }

        return typeName.Contains("String", StringComparison.Ordinal) ? "a text" : "an object";
    }

    /// <summary>What the file holds at the reader's path, when the file parses that far.</summary>
    private static string? FoundWords(string text, string? path)
    {
        using var document = TryParse(text);
        if (document == null || string.IsNullOrEmpty(path) || !path.StartsWith('$'))
        {
            return null;
        }

        var element = document.RootElement;
        // Walks the path one step at a time, starting after the '$'. For "$.maps[1].name" it
        // enters the property maps, then item 1, then the property name. A step that does not fit
        // the document, or a path form not handled here, gives null, and the message then leaves
        // out what was found.
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(path[(i + 1)..end], out element))
                {
                    return null;
                }

                i = end;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                // NumberStyles.None takes digits only, so the index cannot be negative and the
                // upper bound is the one left to test.
                if (end < 0 || element.ValueKind != JsonValueKind.Array
                    || !int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                    || index >= element.GetArrayLength())
                {
                    return null;
                }

                element = element[index];
                i = end + 1;
            }
            else
            {
                return null;
            }
        }

        return element.ValueKind switch
        {
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "null",
        };
    }

    /// <summary>Reports the fields of an entry that nothing reads (most likely misspelt).</summary>
    public void Unknown(string path, Dictionary<string, JsonElement>? unknown)
    {
        // The deserialiser leaves the dictionary null when every field of the entry was
        // recognised.
        if (unknown == null)
        {
            return;
        }

        foreach (var name in unknown.Keys)
        {
            Error(Join(path, name), "unknown field");
        }
    }

    public static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    public static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Returns the name, or null after reporting a blank or repeated one. An accepted name stays in
    /// seen even if the rest of its entry fails, which lets later lookups tell a broken entry from
    /// an unknown one.
    /// </summary>
    public string? Name(string path, string? value, HashSet<string> seen, string what)
    {
        var field = Join(path, "name");
        if (string.IsNullOrWhiteSpace(value))
        {
            Error(field, "missing");
            return null;
        }

        if (!seen.Add(value))
        {
            Error(field, "another " + what + " is already named \"" + value + "\"");
            return null;
        }

        return value;
    }

    /// <summary>
    /// An absent optional value succeeds with the fallback. Names must match exactly, including
    /// case, so a number in quotes such as "0" is refused too.
    /// </summary>
    public bool Enum<T>(string path, string? value, bool required, T fallback, out T result)
        where T : struct, System.Enum
    {
        result = fallback;
        if (value == null)
        {
            if (required)
            {
                Error(path, "missing");
                return false;
            }

            return true;
        }

        var names = System.Enum.GetNames<T>();
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], value, StringComparison.Ordinal))
            {
                // GetNames and GetValues are both ordered by the underlying value, so one index
                // serves for both.
                result = System.Enum.GetValues<T>()[i];
                return true;
            }
        }

        Error(path, "\"" + value + "\" is not one of " + string.Join(", ", names));
        return false;
    }

    /// <summary>A finite number at least <paramref name="minimum"/> (or above it when <paramref name="exclusive"/>).</summary>
    public bool Number(string path, float? value, float? fallback, float minimum, bool exclusive, out float result)
    {
        // A null fallback marks the field as required. After a failure the result holds the
        // fallback, or 0 without one, and not the refused value.
        result = fallback ?? 0f;
        if (value == null)
        {
            if (fallback == null)
            {
                Error(path, "missing");
                return false;
            }

            return true;
        }

        var v = value.Value;
        // NaN compares false with everything, so the range tests alone would let it through. With
        // minimum 0, a value of 0 passes unless exclusive is set.
        if (!float.IsFinite(v) || v < minimum || (exclusive && v == minimum))
        {
            Error(path, "must be " + (exclusive ? "above " : "at least ") + minimum.ToString(CultureInfo.InvariantCulture)
                + ", found " + v.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        result = v;
        return true;
    }

    public bool Vector(string path, float[]? value, Vector3? fallback, out Vector3 result)
    {
        result = fallback ?? Vector3.Zero;
        if (value == null)
        {
            if (fallback == null)
            {
                Error(path, "missing");
                return false;
            }

            return true;
        }

        // The length is tested first, since a shorter array would make the indexing throw.
        if (value.Length != 3 || !float.IsFinite(value[0]) || !float.IsFinite(value[1]) || !float.IsFinite(value[2]))
        {
            Error(path, "must be three numbers [x, y, z]");
            return false;
        }

        result = new Vector3(value[0], value[1], value[2]);
        return true;
    }

    /// <summary>Three numbers each above 0.</summary>
    public bool Size(string path, float[]? value, Vector3? fallback, out Vector3 result)
    {
        // The fallback goes through the same side test as a written value. A size refused for its
        // sides is still left in result, so callers must go by the return value or the error
        // count.
        if (!Vector(path, value, fallback, out result))
        {
            return false;
        }

        if (result.X <= 0f || result.Y <= 0f || result.Z <= 0f)
        {
            Error(path, "every side must be above 0");
            return false;
        }

        return true;
    }

    /// <summary>
    /// An absent optional colour succeeds as white.
    /// </summary>
    public bool Color(string path, string? value, bool required, out SceneColor result)
    {
        result = SceneColor.White;
        if (value == null)
        {
            if (required)
            {
                Error(path, "missing");
                return false;
            }

            return true;
        }

        if (!SceneColor.TryParse(value, out result))
        {
            Error(path, "\"" + value + "\" is not a colour (#RRGGBB or #RRGGBBAA)");
            return false;
        }

        return true;
    }

    private static string JsonPathOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return string.Empty;
        }

        // "$.maps[1].name" becomes "maps[1].name", the form that Join and Index build, so both
        // sources of errors read alike.
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }
}
