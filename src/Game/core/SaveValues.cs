/*
 * Converts loosely typed save values to int and bool. LevelSaveRecords calls TryReadInt where a
 * missing number drops the record, and ReadInt where 0 will do.
 */
namespace Game.Core;

/// <summary>Members of a save entry read leniently: missing, or of another kind, reads as 0 or false.</summary>
internal static class SaveValues
{
    public static int ReadInt(IDictionary<string, object?> map, string key) => TryReadInt(map, key, out var value) ? value : 0;

    public static bool TryReadInt(IDictionary<string, object?> map, string key, out int value)
    {
        value = 0;
        if (!map.TryGetValue(key, out var v)) return false;
        switch (v)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue:
                value = (int)l;
                return true;
            case int i:
                value = i;
                return true;
            // The cast cuts toward zero, so 2.9 reads as 2; NaN fails the range test and counts as
            // unreadable.
            case double d when d is >= int.MinValue and <= int.MaxValue:
                value = (int)d;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A number 1 or the text "true" reads as false.
    /// </summary>
    public static bool ReadBool(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is true;
}
