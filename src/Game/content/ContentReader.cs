using Engine.Json;

namespace Game.Content;

/// <summary>
/// The game's one way of reading a content document, shared with the content checker so that a document the
/// checker passes is one the game plays: the record reader, then the rules without which no case can be
/// played. The warnings name, by path, each value read other than written.
/// </summary>
public static class ContentReader
{
    public static bool TryRead(string json, out RemoteData? document, out string? error, List<string> warnings) =>
        Checked(JsonRecordReader.TryRead(json, out document, out error, warnings), ref document, ref error);

    /// <summary>The same over the document's UTF-8 bytes as they came, read without a string of them.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, out RemoteData? document, out string? error, List<string> warnings) =>
        Checked(JsonRecordReader.TryRead(utf8, out document, out error, warnings), ref document, ref error);

    private static bool Checked(bool read, ref RemoteData? document, ref string? error)
    {
        if (!read || document == null)
        {
            document = null;
            error = "unreadable: " + error;
            return false;
        }
        error = FindUnplayable(document);
        if (error == null) return true;
        document = null;
        return false;
    }

    /// <summary>The first reason no case of the document can be played as it stands, or null.</summary>
    public static string? FindUnplayable(RemoteData document)
    {
        var key = document.Data_a != null ? "Data_a" : "Data";
        var cases = document.Data_a ?? document.Data;
        if (cases == null) return $"{key}: missing, so there are no cases";
        if (cases.Length == 0) return $"{key}: empty, so there are no cases";
        for (int i = 0; i < cases.Length; i++)
        {
            var path = $"{key}[{i}]";
            var item = cases[i];
            if (item == null) return $"{path}: null instead of a case";
            if (item.Section == null || item.Section.Length == 0) return $"{path}.Section: the case has no questions";
            for (int j = 0; j < item.Section.Length; j++)
                if (item.Section[j] == null) return $"{path}.Section[{j}]: null instead of a question";
        }
        return null;
    }
}
