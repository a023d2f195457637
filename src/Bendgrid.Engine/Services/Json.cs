using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Engine;

/// <summary>
/// Record ↔ JSON text: public fields as keys in declaration order, no white space, enums as integers,
/// numbers never from quoted strings. Missing keys keep the record's defaults; unknown keys are ignored.
/// </summary>
public static class JsonMapper
{
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>Maps text to a new record; throws <see cref="JsonException"/> when the text does not fit it.</summary>
    public static T FromJson<T>(string text) where T : new() =>
        JsonSerializer.Deserialize<T>(text, options) ?? throw new JsonException("The JSON text is null.");
}

/// <summary>A parsed JSON tree (lenient: comments and trailing commas allowed, no depth limit worth naming).</summary>
public sealed class JsonTree
{
    readonly JsonNode? node;

    JsonTree(JsonNode? node) => this.node = node;

    public static JsonTree Parse(string text)
    {
        var opts = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 4096 };
        return new JsonTree(JsonNode.Parse(text, documentOptions: opts));
    }

    public bool IsObject => node is JsonObject;
    public bool IsArray => node is JsonArray;

    /// <summary>The field of an object node, or null when the key is missing or this is no object.</summary>
    public JsonTree? Field(string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out JsonNode? v) ? new JsonTree(v) : null;

    public int Count => node is JsonArray a ? a.Count : 0;

    public JsonTree this[int index] => node is JsonArray a ? new JsonTree(a[index]) : throw new InvalidOperationException("Not a JSON array.");

    /// <summary>The node printed back as JSON text ("6" for a number, "\"6\"" for a string).</summary>
    public string ToJson() => node?.ToJsonString() ?? "null";
}
