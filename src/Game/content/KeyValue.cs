namespace Game.Content;

/// <summary>A request parameter. The queue only needs the list to be non-empty; the pairs themselves are not sent.</summary>
public sealed class KeyValue
{
    public const int VALUE_TYPE_STRING = 0;
    public const int VALUE_TYPE_INT = 1;

    public string strKey = "";
    public string strValue = "";
    public int nValueType = VALUE_TYPE_STRING;
}
