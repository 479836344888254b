/*
 * Carries one request; NetworkManager drops it without a callback when baseUrl or pList is empty.
 */
namespace Game.Content;

/// <summary>One queued request.</summary>
public sealed class WWWParam
{
    public string baseUrl = "";
    public List<KeyValue> pList = new();
    public NetCallback? callback;
    public int funcId;
    public string regId = "";
}
