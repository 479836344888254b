/*
 * Looks up a key in a parsed JSON object and hands its value back as the requested type, with
 * success as the return value. The generic GetData casts what the Type-based one produced. That
 * one converts between primitives, passes assignable values through unchanged, and sends the rest
 * to Fail, which dumps the whole object through the recursive DumpLog.
 */
using System.Collections;
using Engine.Core;

namespace Game.Content;

/// <summary>
/// Reads typed values out of a parsed JSON object (dictionaries, lists, longs, doubles, strings, bools).
/// It never throws: a missing key, a null or a wrong type gives false, a warning and a dump of the object.
/// </summary>
public static class JsonUtility_Vesk
{
    /// <summary>
    /// Looked up on each access, so messages follow the current game; with none running they go to
    /// a console sink.
    /// </summary>
    private static ILogSink Log => GameRuntime.Current?.Log ?? new ConsoleLog();

    public static bool GetData<T>(IDictionary<string, object?> data, string key, out T? ret)
    {
        bool ok = GetData(typeof(T), data, key, out var value);
        // A stored null read as a nullable or reference type gives true with a null ret, so true
        // alone does not promise a value.
        ret = value is T t ? t : default;
        return ok;
    }

    public static bool GetData(Type type, IDictionary<string, object?> data, string key, out object? ret)
    {
        // Set first so that the early failures return the default: 0 for int, null for string or
        // int?.
        ret = GetDefaultValue(type);
        try
        {
            if (!data.ContainsKey(key))
            {
                Log.Warning("JsonUtility#GetData not found key=[" + key + "]");
                return Fail(type, data, key);
            }
            // int? becomes int here, because ChangeType cannot convert to a nullable type.
            var target = Nullable.GetUnderlyingType(type) ?? type;
            var value = data[key];
            if (value == null)
            {
                if (type.IsValueType && !IsNullable(type))
                {
                    Log.Warning("JsonUtility#GetData value is null. needType=" + type + " key=[" + key + "]");
                    return Fail(type, data, key);
                }
                ret = null;
                return true;
            }
            var valueType = value.GetType();
            if (target.IsPrimitive && valueType.IsPrimitive)
            {
                // A double read as int is rounded half to even, so 2.5 gives 2. A long of
                // 3000000000 overflows int and ends in the catch. Strings are not primitive, so
                // "5" read as int is a type mismatch instead.
                ret = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            if (target.IsAssignableFrom(valueType))
            {
                ret = value;
                return true;
            }
            Log.Warning("JsonUtility#GetData not match type. needType=" + type + " valueType=" + valueType + " key=[" + key + "]");
            return Fail(type, data, key);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException or ArgumentException)
        {
            ret = GetDefaultValue(type);
            Log.Warning("JsonUtility#GetData fail type=" + type + " key=[" + key + "] e=" + e);
            return Fail(type, data, key);
        }
    }

    public static object? GetDefaultValue(Type type) =>
        type.IsValueType && !IsNullable(type) ? Activator.CreateInstance(type) : null;

    public static bool IsNullable(Type type) => Nullable.GetUnderlyingType(type) != null;

    public static bool IsKeyData(IDictionary<string, object?>? data, string key)
    {
        try
        {
            // A null object throws here on purpose of the catch below, which turns it into a
            // warning and false.
            return data!.ContainsKey(key);
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentNullException)
        {
            Log.Warning("JsonUtility#GetData fail type= key=[" + key + "] e=" + e);
            return false;
        }
    }

    public static void DumpLog(object? data, string left)
    {
        var log = Log;
        log.Info(left.Length == 0 ? left + "===== START =========================" : left + "----- start -------------------------");
        // Tested before IEnumerable, since a dictionary is also enumerable and would otherwise be
        // listed by index instead of by key.
        if (data is IDictionary<string, object?> map)
        {
            foreach (var (key, value) in map)
            {
                log.Info(left + "  key[" + key + "] = [" + value + "] " + (value?.GetType().Name ?? "null"));
                if (IsCollection(value)) DumpLog(value, left + "    ");
            }
        }
        else if (data is IEnumerable list)
        {
            int i = 0;
            foreach (var element in list)
            {
                log.Info(left + "  " + i + " = [" + element + "] " + (element?.GetType().Name ?? "null"));
                if (IsCollection(element)) DumpLog(element, left + "    ");
                i++;
            }
        }
        log.Info(left.Length == 0 ? left + "====== END ========================" : left + "----- end -------------------------");
    }

    /// <summary>
    /// A string is a sequence of chars; without the exclusion the dump would descend into its
    /// letters.
    /// </summary>
    private static bool IsCollection(object? value) => value is IEnumerable and not string;

    private static bool Fail(Type type, IDictionary<string, object?> data, string key)
    {
        Log.Info("JsonUtility#GetData fail type=" + type + "  key=[" + key + "]");
        DumpLog(data, "");
        return false;
    }
}
