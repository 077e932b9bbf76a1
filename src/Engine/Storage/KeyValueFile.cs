using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BoltBarrage.Engine.Storage;

/// <summary>One typed value of the store.</summary>
internal readonly record struct KeyValueEntry(KeyValueKind Kind, int Int, float Float, string? String)
{
    public static KeyValueEntry OfInt(int value) => new(KeyValueKind.Int, value, 0f, null);

    public static KeyValueEntry OfFloat(float value) => new(KeyValueKind.Float, 0, value, null);

    public static KeyValueEntry OfString(string value) => new(KeyValueKind.String, 0, 0f, value);

    // Floats compare by bits so that NaN, -0 and 0 count as what they are when checking for changes.
    public bool SameAs(KeyValueEntry other) => Kind == other.Kind && Kind switch
    {
        KeyValueKind.Int => Int == other.Int,
        KeyValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>
/// Encodes and checks the key-value file.
/// </summary>
/// <remarks>
/// <para>The file is one ASCII header line followed by the payload:</para>
/// <code>
/// BBKV1 &lt;payload length in bytes, decimal&gt; &lt;SHA-256 of the payload, 64 lowercase hex digits&gt;\n
/// &lt;payload&gt;
/// </code>
/// <para>
/// The payload is a UTF-8 JSON object mapping each key to an object with exactly one member, whose
/// name gives the type: <c>"i"</c> (a JSON integer, 32-bit), <c>"f"</c> (a string holding the float
/// in round-trip form with the invariant culture, e.g. <c>"0.1"</c>, <c>"-0"</c>, <c>"NaN"</c>,
/// <c>"Infinity"</c>) or <c>"s"</c> (a JSON string). Keys are written in ordinal order, so the same
/// content always gives the same bytes. Example:
/// </para>
/// <code>
/// BBKV1 52 3f…\n{"level":{"i":3},"name":{"s":"Sara"},"volume":{"f":"0.75"}}
/// </code>
/// <para>
/// A file whose header does not parse, whose size is not header plus length, whose hash does not
/// match, or whose payload is not of this shape (including a key given twice) is damaged.
/// </para>
/// </remarks>
internal static class KeyValueFile
{
    public const string Magic = "BBKV1";

    private const int HashHexLength = 64;

    private static readonly JsonWriterOptions sWriterOptions = new()
    {
        // The file is never embedded in a web page; keeping non-ASCII text as is keeps it small and readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonDocumentOptions sReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 4,
    };

    public static byte[] Encode(IReadOnlyDictionary<string, KeyValueEntry> entries)
    {
        var payload = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(payload, sWriterOptions))
        {
            json.WriteStartObject();
            string[] keys = [.. entries.Keys];
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                KeyValueEntry entry = entries[key];
                json.WritePropertyName(key);
                json.WriteStartObject();
                switch (entry.Kind)
                {
                    case KeyValueKind.Int:
                        json.WriteNumber("i", entry.Int);
                        break;
                    case KeyValueKind.Float:
                        json.WriteString("f", entry.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("s", entry.String);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        ReadOnlySpan<byte> body = payload.WrittenSpan;
        string hash = Convert.ToHexStringLower(SHA256.HashData(body));
        byte[] header = Encoding.ASCII.GetBytes(
            string.Create(CultureInfo.InvariantCulture, $"{Magic} {body.Length} {hash}\n"));
        byte[] file = new byte[header.Length + body.Length];
        header.CopyTo(file, 0);
        body.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>Checks and decodes a whole file.</summary>
    /// <param name="problem">Why the file is damaged, when it is.</param>
    public static bool TryDecode(ReadOnlySpan<byte> file, out Dictionary<string, KeyValueEntry> entries, out string problem)
    {
        entries = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
        if (!TryCheck(file, out ReadOnlySpan<byte> body, out problem))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), sReaderOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "payload is not an object";
                return false;
            }

            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out KeyValueEntry entry))
                {
                    problem = "bad value for key \"" + property.Name + "\"";
                    return false;
                }

                if (!entries.TryAdd(property.Name, entry))
                {
                    problem = "key \"" + property.Name + "\" appears twice";
                    return false;
                }
            }
        }
        catch (JsonException ex)
        {
            problem = "payload is not valid JSON: " + ex.Message;
            return false;
        }
        catch (InvalidOperationException ex)
        {
            // Escapes the reader refuses to turn into text, such as a lone surrogate.
            problem = "payload holds text that cannot be read: " + ex.Message;
            return false;
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>Checks the header, the size and the hash only.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> file, out ReadOnlySpan<byte> body, out string problem)
    {
        body = default;
        int newline = file.IndexOf((byte)'\n');
        // Magic, two spaces, at most 10 digits and the hash: anything longer is not our header.
        if (newline < 0 || newline > Magic.Length + 2 + 10 + HashHexLength)
        {
            problem = file.Length == 0 ? "file is empty" : "no header line";
            return false;
        }

        string header = Encoding.ASCII.GetString(file[..newline]);
        string[] parts = header.Split(' ');
        if (parts.Length != 3 || parts[0] != Magic)
        {
            problem = "unknown header";
            return false;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int length)
            || parts[2].Length != HashHexLength)
        {
            problem = "malformed header";
            return false;
        }

        int actual = file.Length - newline - 1;
        if (actual != length)
        {
            problem = string.Create(
                CultureInfo.InvariantCulture, $"payload is {actual} bytes, header says {length} (torn write?)");
            return false;
        }

        ReadOnlySpan<byte> payload = file[(newline + 1)..];
        string hash = Convert.ToHexStringLower(SHA256.HashData(payload));
        if (!string.Equals(hash, parts[2], StringComparison.Ordinal))
        {
            problem = "checksum mismatch";
            return false;
        }

        body = payload;
        problem = string.Empty;
        return true;
    }

    private static bool TryReadEntry(JsonElement value, out KeyValueEntry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        int members = 0;
        foreach (JsonProperty member in value.EnumerateObject())
        {
            members++;
            if (members > 1)
            {
                return false;
            }

            switch (member.Name)
            {
                case "i" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i):
                    entry = KeyValueEntry.OfInt(i);
                    break;
                case "f" when member.Value.ValueKind == JsonValueKind.String
                    && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                    entry = KeyValueEntry.OfFloat(f);
                    break;
                case "s" when member.Value.ValueKind == JsonValueKind.String:
                    entry = KeyValueEntry.OfString(member.Value.GetString()!);
                    break;
                default:
                    return false;
            }
        }

        return members == 1;
    }
}
