using System.Text.Json;
using Engine.Core;

namespace Desktop;

/// <summary>
/// Every string in some layout files of a folder, read without building anything: the picture names among
/// them are what the first screen shows, so their decoding can start while the window opens. The
/// asset store sorts the pictures from the rest. A node that its file leaves inactive (the loading screen's
/// retry button) is passed over with all below it: the first screen does not show it. A file's root is
/// read whatever its flag, since the game turns its screens on itself. So are the fields named in
/// <c>laterFields</c>: pictures a component shows only in a state the first screen is seldom in.
/// </summary>
internal static class ScenePictures
{
    private static readonly JsonDocumentOptions Reading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <param name="files">file names in the folder to read; the others are passed over</param>
    /// <param name="laterFields">names of component fields whose pictures are not read</param>
    public static IReadOnlyCollection<string> Names(string folder, IReadOnlyCollection<string> files, ILogSink log, IReadOnlyCollection<string>? laterFields = null)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var skipped = laterFields ?? [];
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            if (!files.Contains(Path.GetFileName(file))) continue;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file), Reading);
                CollectFile(document.RootElement, names, skipped);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // The layout loader reports the file itself; this only means no head start for it.
                log.Info($"pictures of {Path.GetFileName(file)} are not decoded ahead: {e.Message}");
            }
        }
        return names;
    }

    private static void CollectFile(JsonElement file, HashSet<string> names, IReadOnlyCollection<string> skipped)
    {
        if (file.ValueKind != JsonValueKind.Object)
        {
            Collect(file, names, skipped);
            return;
        }
        foreach (var property in file.EnumerateObject())
        {
            if (property.NameEquals("root") && property.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var inRoot in property.Value.EnumerateObject())
                    if (!skipped.Contains(inRoot.Name)) Collect(inRoot.Value, names, skipped);
            }
            else if (!skipped.Contains(property.Name))
                Collect(property.Value, names, skipped);
        }
    }

    private static bool IsInactiveNode(JsonElement element) =>
        element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
        && element.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False;

    private static void Collect(JsonElement element, HashSet<string> names, IReadOnlyCollection<string> skipped)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                names.Add(element.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, names, skipped);
                break;
            case JsonValueKind.Object:
                if (IsInactiveNode(element)) break;
                foreach (var property in element.EnumerateObject())
                    if (!skipped.Contains(property.Name)) Collect(property.Value, names, skipped);
                break;
        }
    }
}
