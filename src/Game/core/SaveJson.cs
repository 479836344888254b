/*
 * Turns a tree of maps, lists, texts, numbers and booleans into one JSON text, which
 * SaveManager.Save writes to both save files. The public Write makes the buffer; the private one
 * fills it, choosing by runtime type and calling itself for nested values, so a tree must not
 * contain itself. Keys and texts both go through WriteString.
 */
using System.Collections;
using System.Text;

namespace Game.Core;

/// <summary>
/// The save file's writer: compact JSON, members in the maps' own order. Texts are escaped as JSON
/// requires, so a quote or backslash that found its way into a hint string cannot break the next load;
/// ordinary save data comes out unchanged.
/// </summary>
public static class SaveJson
{
    public static string Write(object? value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value)
    {
        // Case order matters: strings and maps are IEnumerable too, so they must be matched before
        // the list case, or a text would be written as an array of its characters.
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int or long or short or byte or uint or ulong:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case float f:
                // The invariant culture keeps the decimal mark a point, so 0.5 is not written as
                // 0,5 on some systems.
                sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            // Needs object as the value type: a Dictionary<string, int> would fall through to the
            // list case.
            case IDictionary<string, object?> map:
                sb.Append('{');
                bool first = true;
                foreach (var kv in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, kv.Key);
                    sb.Append(':');
                    Write(sb, kv.Value);
                }
                sb.Append('}');
                break;
            case IEnumerable list:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    Write(sb, item);
                }
                sb.Append(']');
                break;
            default:
                // Other types become quoted text. An enum gives its name, so a participant that
                // wants the number must cast it first.
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
