using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bendgrid.Engine;

/// <summary>One value of a JSON object read by <see cref="TolerantJson"/>.</summary>
public sealed class JsonMember
{
    public JsonTokenType Kind { get; init; }
    /// <summary>A string's text, or a number's digits as written.</summary>
    public string? Text { get; init; }
    /// <summary>The members of a nested object that was read (within the reader's depth), else null.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonMember>>? Members { get; init; }

    /// <summary>The value as a 32-bit integer, when it is a whole number in range written without fraction or exponent.</summary>
    public bool TryInt(out int value)
    {
        value = 0;
        return Kind == JsonTokenType.Number && int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The value as JSON text when it is a scalar (a number as written, true, false, a string), else null.</summary>
    public string? Raw() => Kind switch
    {
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Kind == JsonTokenType.Number ? Text : Kind == JsonTokenType.True ? "true" : "false",
        JsonTokenType.String => "\"" + System.Text.Encodings.Web.JavaScriptEncoder.Default.Encode(Text ?? "") + "\"",
        _ => null,
    };

    /// <summary>A short quote of the value for log lines.</summary>
    public string Describe() => Kind switch
    {
        JsonTokenType.String => "\"" + Excerpt.Of(Text ?? "") + "\"",
        JsonTokenType.Number => Excerpt.Of(Text ?? ""),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        _ => "an array",
    };
}

/// <summary>
/// Reads as much of a JSON object as can be read: the members before a fault (a cut, a stray byte, a
/// byte that is not UTF-8) are kept and the fault is named; a key given twice keeps its last value, as
/// a record's own fields would; nesting deeper than the reader follows is passed over, whatever its
/// depth, without recursion. Nothing here throws on the text's account.
/// </summary>
public static class TolerantJson
{
    /// <summary>Depth past which nesting is not looked into (it is skipped as one value).</summary>
    const int ReadDepth = 2;
    const int MaxSkipDepth = 100_000;

    /// <summary>The object's members in file order (a repeated key appears once, with its last value), and each fault met.</summary>
    public static IReadOnlyList<KeyValuePair<string, JsonMember>> ReadObject(ReadOnlySpan<byte> utf8, List<string> problems)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        int valid = ValidUtf8Prefix(utf8);
        if (valid < utf8.Length) problems.Add($"a byte that is not UTF-8 at offset {valid}");
        var reader = new Utf8JsonReader(utf8[..valid], new JsonReaderOptions { MaxDepth = MaxSkipDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var top = new List<KeyValuePair<string, JsonMember>>();
        try
        {
            if (!reader.Read()) { problems.Add("it holds no JSON value"); return top; }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"it holds {Single(ref reader).Describe()}, not an object");
                return top;
            }
            ReadMembers(ref reader, utf8[..valid], top, 1, problems, "");
            if (reader.Read()) problems.Add($"text follows the object at offset {reader.TokenStartIndex}");
        }
        // whatever the reader throws on a text, the members before it are kept
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException or OverflowException)
        {
            problems.Add(valid < utf8.Length && reader.BytesConsumed >= valid - 1
                ? "nothing after it is read"
                : $"it is cut or not JSON at offset {reader.BytesConsumed} ({Excerpt.Of(e.Message, 120)})");
        }
        return top;
    }

    /// <summary>As <see cref="ReadObject(ReadOnlySpan{byte}, List{string})"/> for a text already decoded.</summary>
    public static IReadOnlyList<KeyValuePair<string, JsonMember>> ReadObject(string text, List<string> problems) =>
        ReadObject(Encoding.UTF8.GetBytes(text), problems);

    // Members are added as they complete, so a fault inside one keeps every member before it. A value is
    // complete only once a ',' or '}' follows it: a quote met in damage can close a string early, and the
    // text up to it (the next key's name swallowed, say) is not a value anyone wrote.
    static void ReadMembers(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, List<KeyValuePair<string, JsonMember>> into, int depth, List<string> problems, string where)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        while (true)
        {
            if (!reader.Read()) throw new JsonException("the text ends inside an object");
            if (reader.TokenType == JsonTokenType.EndObject) return;
            string key = reader.GetString()!;
            if (!reader.Read()) throw new JsonException("the text ends after a key");
            JsonMember value;
            if (reader.TokenType == JsonTokenType.StartObject && depth < ReadDepth)
            {
                var members = new List<KeyValuePair<string, JsonMember>>();
                value = new JsonMember { Kind = JsonTokenType.StartObject, Members = members };
                Put(into, seen, key, value, problems, where);
                ReadMembers(ref reader, text, members, depth + 1, problems, where + "\"" + Excerpt.Of(key) + "\".");
                continue;
            }
            value = Single(ref reader);
            if (!EndsMember(text, (int)reader.BytesConsumed)) throw new JsonException("the value is not followed by ',' or '}'");
            Put(into, seen, key, value, problems, where);
        }
    }

    static bool EndsMember(ReadOnlySpan<byte> text, int at)
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        if (at < text.Length && text[at] is (byte)',' or (byte)'}') return true;
        // a comment may stand between a value and its comma
        if (at + 1 < text.Length && text[at] == '/' && text[at + 1] is (byte)'/' or (byte)'*') return true;
        return false;
    }

    static void Put(List<KeyValuePair<string, JsonMember>> into, Dictionary<string, int> seen, string key, JsonMember value, List<string> problems, string where)
    {
        if (seen.TryGetValue(key, out int at))
        {
            problems.Add($"the key {where}\"{Excerpt.Of(key)}\" is given twice; the last value is kept");
            into[at] = new(key, value);
            return;
        }
        seen[key] = into.Count;
        into.Add(new(key, value));
    }

    /// <summary>The value at the reader; an object or array is skipped over whole (iteratively).</summary>
    static JsonMember Single(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String: return new JsonMember { Kind = JsonTokenType.String, Text = reader.GetString() };
            case JsonTokenType.Number: return new JsonMember { Kind = JsonTokenType.Number, Text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan) };
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                JsonTokenType kind = reader.TokenType;
                reader.Skip();
                return new JsonMember { Kind = kind };
            default: return new JsonMember { Kind = reader.TokenType };
        }
    }

    static int ValidUtf8Prefix(ReadOnlySpan<byte> bytes)
    {
        Span<char> sink = stackalloc char[256];
        int at = 0;
        while (at < bytes.Length)
        {
            OperationStatus s = System.Text.Unicode.Utf8.ToUtf16(bytes[at..], sink, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            at += read;
            if (s == OperationStatus.Done) return bytes.Length;
            if (s != OperationStatus.DestinationTooSmall) return at;
        }
        return at;
    }
}
