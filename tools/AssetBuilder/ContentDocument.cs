using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AssetBuilder;

/// <summary>Puts the case records and the tuning records together into the document the content server serves.</summary>
public static class ContentDocument
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // Keep the Japanese readable in review; the document is served as UTF-8.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The tuning file holds "Status", "StatusAndroid", "Trap" and "TrapAndroid" as the document carries them.</summary>
    public static JsonObject Compose(JsonArray cases, JsonArray items, JsonObject tuning)
    {
        var document = new JsonObject { ["Data"] = cases };
        if (items.Count > 0)
            document["ItemData"] = items;
        foreach (var key in new[] { "Status", "StatusAndroid", "Trap", "TrapAndroid" })
        {
            var value = tuning[key] ?? throw new InvalidDataException($"the tuning file lacks \"{key}\"");
            document[key] = value.DeepClone();
        }
        return document;
    }

    public static string Serialize(JsonObject document) => document.ToJsonString(Options).Replace("\r\n", "\n") + "\n";
}
