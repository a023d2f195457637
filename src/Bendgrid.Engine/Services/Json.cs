using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Bendgrid.Engine;

/// <summary>
/// Record ↔ JSON text: public fields as keys in declaration order, no white space, enums as integers,
/// numbers never from quoted strings. Missing keys keep the record's defaults; unknown keys are ignored.
/// The type information comes from a context the compiler generates, declared with
/// <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c>: the reflection serializer costs tens of
/// milliseconds on its first use, on the critical path of every start.
/// </summary>
public static class JsonMapper
{
    public static string ToJson<T>(T record, JsonTypeInfo<T> type) => JsonSerializer.Serialize(record, type);

    /// <summary>Maps text to a new record; throws <see cref="JsonException"/> when the text does not fit it.</summary>
    public static T FromJson<T>(string text, JsonTypeInfo<T> type) =>
        JsonSerializer.Deserialize(text, type) ?? throw new JsonException("The JSON text is null.");
}

/// <summary>
/// A parsed JSON tree (lenient: comments and trailing commas allowed). Every fault of the text, a key
/// given twice in one object or nesting past <see cref="MaxDepth"/> included, is a <see cref="JsonException"/>
/// from <see cref="Parse"/>; nothing read afterwards throws on the text's account.
/// </summary>
public sealed class JsonTree
{
    /// <summary>Deepest nesting accepted; printing back uses the same limit, so a tree that parsed always prints.</summary>
    public const int MaxDepth = 256;

    static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
        // With duplicates allowed the object would fail later, on its first lookup.
        AllowDuplicateProperties = false,
    };
    static readonly JsonSerializerOptions writeOptions = new() { MaxDepth = MaxDepth + 1 };

    readonly JsonNode? node;

    JsonTree(JsonNode? node) => this.node = node;

    public static JsonTree Parse(string text) => new(JsonNode.Parse(text, documentOptions: readOptions));

    public bool IsObject => node is JsonObject;
    public bool IsArray => node is JsonArray;

    /// <summary>The field of an object node, or null when the key is missing or this is no object.</summary>
    public JsonTree? Field(string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out JsonNode? v) ? new JsonTree(v) : null;

    public int Count => node is JsonArray a ? a.Count : 0;

    public JsonTree this[int index] => node is JsonArray a ? new JsonTree(a[index]) : throw new InvalidOperationException("Not a JSON array.");

    /// <summary>The node printed back as JSON text ("6" for a number, "\"6\"" for a string).</summary>
    public string ToJson() => node?.ToJsonString(writeOptions) ?? "null";

    /// <summary>At most <paramref name="maxChars"/> characters of <see cref="ToJson"/>, marked with "…" where cut; for log lines.</summary>
    public string Excerpt(int maxChars = 40) => Bendgrid.Engine.Excerpt.Of(ToJson(), maxChars);
}

/// <summary>Short quotes of untrusted text for log lines, so one bad value cannot flood the log.</summary>
public static class Excerpt
{
    public static string Of(string text, int maxChars = 40)
    {
        if (text.Length <= maxChars) return text;
        int cut = maxChars;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + $"… ({text.Length} characters)";
    }
}
