/*
 * Turns a dictionary of typed values into the bytes of one file and back, holding no state, so
 * both directions must agree on every spelling. Encoding builds the entries object first, because
 * the header before it carries that object's hash. Decoding runs the other way through three
 * layers: JSON syntax, then header and hash, then entry by entry. Bad input comes back as false
 * with an error text and an empty dictionary, so a caller gets the complete contents or none.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Furrow.Engine;

/// <summary>
/// The on-disk form of a keyed file (settings and save files alike): UTF-8 JSON,
/// <c>{"format": F, "version": 1, "sha256": H, "entries": {"key": {"t": tag, "v": value}, ...}}</c>,
/// where H is the SHA-256 of the exact bytes of the entries object. The hash catches the damage JSON alone
/// would not (a flipped digit is still a number). Only the closed set of tags is understood; nothing in a
/// file names a type to create.
/// </summary>
public static class KeyedFileFormat
{
    /// <summary>
    /// Decoding accepts this exact number only, so raising it makes files written under the old
    /// number unreadable unless TryDecodeDocument learns to take them too.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// Encode nests four levels at most: the root, the entries object, one entry, and the array of
    /// an int list. A deeper file fails in the parser and is reported as invalid JSON.
    /// </summary>
    public const int MaxDepth = 8;

    private static readonly JavaScriptEncoder s_encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>
    /// Entries are written in the order they are enumerated, one per line, such as "level": {"t":
    /// "int", "v": 3}. Text with a broken surrogate pair makes this throw ArgumentException;
    /// KeyedFile.Set refuses such text beforehand, and KeyedFile.WriteEntries catches the
    /// exception.
    /// </summary>
    public static byte[] Encode(string format, IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        var sb = new StringBuilder(4096);
        sb.Append("{\n");
        bool first = true;
        foreach (var (key, value) in entries)
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append("  ");
            AppendString(sb, key);
            sb.Append(": {\"t\": \"").Append(StoredValue.TagOf(value.Kind)).Append("\", \"v\": ");
            AppendValue(sb, value);
            sb.Append('}');
        }
        // With no entries the body is an opening brace, a line break and a closing brace, which
        // still parses as an empty object.
        sb.Append(first ? "}" : "\n}");
        // These bytes, from brace to brace, are what gets hashed, so they must reach the file
        // unchanged. Spacing inside them counts; the header text around them does not.
        var body = Encoding.UTF8.GetBytes(sb.ToString());

        var head = new StringBuilder(160);
        head.Append("{\"format\": ");
        AppendString(head, format);
        head.Append(", \"version\": ").Append(Version.ToString(CultureInfo.InvariantCulture))
            .Append(", \"sha256\": \"").Append(Convert.ToHexStringLower(SHA256.HashData(body))).Append("\",\n\"entries\": ");
        var headBytes = Encoding.UTF8.GetBytes(head.ToString());

        // The two extra bytes are the brace that closes the root object and a final line break.
        // Both stay outside the hash.
        var all = new byte[headBytes.Length + body.Length + 2];
        headBytes.CopyTo(all, 0);
        body.CopyTo(all, headBytes.Length);
        all[^2] = (byte)'}';
        all[^1] = (byte)'\n';
        return all;
    }

    /// <summary>
    /// Adds the quotes itself, since the encoder only escapes the content. The relaxed encoder
    /// leaves most non-ASCII letters readable but still escapes quotes, backslashes and control
    /// characters.
    /// </summary>
    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"').Append(JsonEncodedText.Encode(s, s_encoder).Value).Append('"');
    }

    /// <summary>
    /// Each kind needs a case here and a matching one in TryDecodeEntry. A kind without one would
    /// leave nothing after "v": and so spoil the JSON of the whole file.
    /// </summary>
    private static void AppendValue(StringBuilder sb, in StoredValue v)
    {
        switch (v.Kind)
        {
            case StoredKind.Int:
            case StoredKind.Enum:
                // Invariant culture keeps the minus sign the plain one JSON requires, whatever the
                // player's locale.
                sb.Append(v.Integer.ToString(CultureInfo.InvariantCulture));
                break;
            case StoredKind.Bool:
                sb.Append(v.Bool ? "true" : "false");
                break;
            case StoredKind.Float:
                // The "R" form parses back to the same float: 0.1f is written as 0.1, and an
                // exponent as in 1E+20 is valid JSON.
                var f = v.Float;
                // JSON has no NaN or infinities; they are kept as strings so no value is lost.
                if (float.IsNaN(f)) sb.Append("\"NaN\"");
                else if (float.IsPositiveInfinity(f)) sb.Append("\"Infinity\"");
                else if (float.IsNegativeInfinity(f)) sb.Append("\"-Infinity\"");
                else sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case StoredKind.String:
                AppendString(sb, v.String);
                break;
            case StoredKind.IntList:
                sb.Append('[');
                var ints = v.Ints;
                for (int i = 0; i < ints.Length; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append(ints[i].ToString(CultureInfo.InvariantCulture));
                }
                sb.Append(']');
                break;
        }
    }

    /// <summary>Parses a whole file. Anything off (syntax, header, hash, an unknown tag, a value out of range) fails it whole.</summary>
    public static bool TryDecode(byte[] data, string format, out Dictionary<string, StoredValue> entries, out string error)
    {
        entries = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (data.Length == 0) { error = "the file is empty"; return false; }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
        try
        {
            // The elements are views into the document, so everything must be read out into
            // strings and numbers before it is disposed.
            using (doc) return TryDecodeDocument(doc, format, entries, out error);
        }
        catch (InvalidOperationException e)
        {
            // Bytes that are not UTF-8 inside a string show up only when the string is read.
            entries.Clear();
            error = "bad text: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The version is judged before the hash, so a file from a newer format is reported as newer,
    /// not as damaged. An unknown header field, however, fails before the version is looked at. If
    /// a header field is repeated, the last one counts.
    /// </summary>
    private static bool TryDecodeDocument(JsonDocument doc, string format, Dictionary<string, StoredValue> entries, out string error)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { error = "not a keyed file"; return false; }
        JsonElement? fmt = null, ver = null, hash = null, body = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "format": fmt = p.Value; break;
                case "version": ver = p.Value; break;
                case "sha256": hash = p.Value; break;
                case "entries": body = p.Value; break;
                default: error = $"unknown header field '{DataFolder.Printable(p.Name)}'"; return false;
            }
        }
        // The pattern also rejects a missing field, and it shields GetString, which throws on a
        // number or an object.
        if (fmt is not { ValueKind: JsonValueKind.String } || fmt.Value.GetString() != format)
        {
            error = $"not a '{format}' file";
            return false;
        }
        if (ver is not { ValueKind: JsonValueKind.Number } || !ver.Value.TryGetInt32(out var version))
        {
            error = "no format version";
            return false;
        }
        if (version != Version)
        {
            error = version > Version ? $"format version {version} is newer than this game understands ({Version})"
                                      : $"unknown format version {version}";
            return false;
        }
        if (body is not { ValueKind: JsonValueKind.Object }) { error = "no entries"; return false; }
        if (hash is not { ValueKind: JsonValueKind.String }) { error = "no checksum"; return false; }
        // Hashes the bytes as they stand in the file, not a re-encoded copy, so even a changed
        // space between entries is a mismatch. The stored digest must be lowercase hex, as Encode
        // writes it.
        var expected = Convert.ToHexStringLower(SHA256.HashData(JsonMarshal.GetRawUtf8Value(body.Value)));
        if (!string.Equals(hash.Value.GetString(), expected, StringComparison.Ordinal))
        {
            error = "checksum mismatch (the file was damaged or edited)";
            return false;
        }

        foreach (var p in body.Value.EnumerateObject())
        {
            if (!TryDecodeEntry(p.Value, out var value))
            {
                error = $"bad entry '{DataFolder.Printable(p.Name)}'";
                // Drops the entries already decoded, so that one bad entry does not leave a
                // partial result behind.
                entries.Clear();
                return false;
            }
            // Assignment rather than Add: a repeated key keeps its last value instead of throwing.
            entries[p.Name] = value;
        }
        error = "";
        return true;
    }

    private static bool TryDecodeEntry(JsonElement e, out StoredValue value)
    {
        // The default value looks like a genuine Int of 0, so only the return value tells failure
        // apart.
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        JsonElement? t = null, v = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "t") t = p.Value;
            else if (p.Name == "v") v = p.Value;
            else return false;
        }
        // A null here means the property is absent. A JSON null is an element of its own and is
        // turned down by the kind checks below.
        if (t is not { ValueKind: JsonValueKind.String } || v is null) return false;
        if (!StoredValue.TryKindOf(t.Value.GetString()!, out var kind)) return false;
        var x = v.Value;
        switch (kind)
        {
            case StoredKind.Int:
                // No rounding or clipping: 1.5 and 3000000000 both fail the entry. Enums below get
                // the full 64-bit range.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out var i)) return false;
                value = StoredValue.OfInt(i);
                return true;
            case StoredKind.Enum:
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt64(out var l)) return false;
                value = StoredValue.OfEnum(l);
                return true;
            case StoredKind.Bool:
                if (x.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = StoredValue.OfBool(x.GetBoolean());
                return true;
            case StoredKind.String:
                if (x.ValueKind != JsonValueKind.String) return false;
                value = StoredValue.OfString(x.GetString()!);
                return true;
            case StoredKind.Float:
                if (x.ValueKind == JsonValueKind.Number)
                {
                    // A number too large for a float, such as 1E+40, can parse successfully as
                    // infinity, hence the extra check. Infinities are accepted only in the string
                    // form that AppendValue writes.
                    if (!x.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
                    value = StoredValue.OfFloat(f);
                    return true;
                }
                if (x.ValueKind != JsonValueKind.String) return false;
                switch (x.GetString())
                {
                    case "NaN": value = StoredValue.OfFloat(float.NaN); return true;
                    case "Infinity": value = StoredValue.OfFloat(float.PositiveInfinity); return true;
                    case "-Infinity": value = StoredValue.OfFloat(float.NegativeInfinity); return true;
                    default: return false;
                }
            case StoredKind.IntList:
                if (x.ValueKind != JsonValueKind.Array) return false;
                var list = new int[x.GetArrayLength()];
                int n = 0;
                foreach (var item in x.EnumerateArray())
                {
                    // Parses straight into the slot; the array was sized from the same element
                    // count, so n stays in range. An empty array gives an empty list.
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out list[n])) return false;
                    n++;
                }
                value = StoredValue.OfInts(list);
                return true;
        }
        // Reached only if TryKindOf accepts a kind that has no case above; the six it knows are
        // all handled.
        return false;
    }
}
