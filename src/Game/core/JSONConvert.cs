using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace BoltBarrage.Game;

/// <summary>
/// JSON text of the save snapshots and the lists kept in the settings store.
/// </summary>
/// <remarks>
/// <para>Reading (<see cref="ToDictionary"/>) gives nested maps: object → <c>Dictionary&lt;string, object?&gt;</c>,
/// array → <c>List&lt;object?&gt;</c>, integer → int, number with a fraction or exponent → float,
/// string → string, true/false → bool, and null for anything else: null itself and strings the
/// reader takes for dates. An integer outside 32 bits, or a number beyond the float range, fails
/// the whole read.</para>
/// <para>Writing (<see cref="ToJson(IDictionary{string, object}, bool)"/>) refuses what would not read
/// back the same way: integers outside 32 bits, floats that are not finite or do not fit a float,
/// text with a broken surrogate pair, and types it does not know. A float is always written with
/// a fraction or an exponent (3 as 3.0), so it reads back as a float and not as an integer.</para>
/// </remarks>
public static class JSONConvert
{
    private static readonly JavaScriptEncoder sEncoder = JavaScriptEncoder.Create(UnicodeRanges.All);

    private static readonly JsonWriterOptions sIndented = new() { Indented = true, Encoder = sEncoder };
    private static readonly JsonWriterOptions sCompact = new() { Indented = false, Encoder = sEncoder };

    private static readonly JsonSerializerOptions sSerializerOptions = new() { Encoder = sEncoder };

    /// <exception cref="ArgumentException">A value cannot be written so that it reads back as itself.</exception>
    public static string ToJson(IDictionary<string, object?> value, bool indent)
    {
        ArgumentNullException.ThrowIfNull(value);
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, indent ? sIndented : sCompact))
        {
            WriteValue(writer, value, 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The compact text of any serialisable object (the snapshot name list, for one).</summary>
    public static string ToJson(object? obj) => JsonSerializer.Serialize(obj, sSerializerOptions);

    /// <exception cref="JsonException">The text is not JSON of that type, or is JSON null.</exception>
    public static T Parse<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonSerializer.Deserialize<T>(text, sSerializerOptions)
            ?? throw new JsonException("the text holds null, not a " + typeof(T).Name);
    }

    /// <summary>Reads a JSON object into nested maps (see the class remarks).</summary>
    /// <exception cref="JsonException">The text is not JSON, is not an object, or holds a number out of range.</exception>
    public static Dictionary<string, object?> ToDictionary(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the text holds a " + document.RootElement.ValueKind + ", not an object");
        }

        return ProcessJsonObject(document.RootElement);
    }

    public static Dictionary<string, object?> ProcessJsonObject(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            map[property.Name] = ProcessJsonValue(property.Value);
        }

        return map;
    }

    public static List<object?> ProcessJsonArray(JsonElement element)
    {
        var list = new List<object?>(element.GetArrayLength());
        foreach (var item in element.EnumerateArray())
        {
            list.Add(ProcessJsonValue(item));
        }

        return list;
    }

    public static object? ProcessJsonValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                return ProcessJsonObject(element);
            case JsonValueKind.Array:
                return ProcessJsonArray(element);
            case JsonValueKind.Number:
                return ReadNumber(element.GetRawText());
            case JsonValueKind.String:
                // Text that reads as a date is no value the game keeps; clients save times as epoch seconds.
                return element.TryGetDateTime(out _) ? null : element.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static object ReadNumber(string raw)
    {
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
        {
            var value = float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(value))
            {
                throw new JsonException("the number " + raw + " is beyond the range of a float");
            }

            return value;
        }

        if (!int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
        {
            throw new JsonException("the integer " + raw + " is beyond 32 bits");
        }

        return integer;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth >= 64)
        {
            throw new ArgumentException("the data nests deeper than 64 levels (a map that holds itself?)");
        }

        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                if (!IsWellFormed(text))
                {
                    throw new ArgumentException("the text \"" + text + "\" holds a broken surrogate pair");
                }

                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or short or sbyte or byte or ushort:
                writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case long or uint or ulong:
                writer.WriteNumberValue(CheckedInt32(value));
                break;
            case float single:
                writer.WriteRawValue(FloatText(single), skipInputValidation: true);
                break;
            case double or decimal:
                var wide = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (Math.Abs(wide) > float.MaxValue)
                {
                    throw new ArgumentException("the number " + wide.ToString("R", CultureInfo.InvariantCulture) + " is beyond the range of a float");
                }

                writer.WriteRawValue(FloatText(wide), skipInputValidation: true);
                break;
            case IDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var pair in map)
                {
                    writer.WritePropertyName(CheckedKey(pair.Key));
                    WriteValue(writer, pair.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IDictionary other:
                writer.WriteStartObject();
                foreach (DictionaryEntry pair in other)
                {
                    if (pair.Key is not string key)
                    {
                        throw new ArgumentException("a map key of type " + pair.Key.GetType().Name + " is not text");
                    }

                    writer.WritePropertyName(CheckedKey(key));
                    WriteValue(writer, pair.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException("a value of type " + value.GetType().Name + " cannot be saved");
        }
    }

    private static string CheckedKey(string key) =>
        IsWellFormed(key) ? key : throw new ArgumentException("the key \"" + key + "\" holds a broken surrogate pair");

    private static int CheckedInt32(object value)
    {
        try
        {
            return Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ArgumentException("the integer " + Convert.ToString(value, CultureInfo.InvariantCulture) + " is beyond 32 bits");
        }
    }

    private static string FloatText(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentException("the number " + value.ToString(CultureInfo.InvariantCulture) + " is not finite");
        }

        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private static string FloatText(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException("the number " + value.ToString(CultureInfo.InvariantCulture) + " is not finite");
        }

        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
