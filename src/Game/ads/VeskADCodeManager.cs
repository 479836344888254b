using Game.Content;
using Game.Core;

namespace Game.Ads;

/// <summary>The in-house cross-promotion ad. Start-up asks for it through the request queue, which this component advances every frame.</summary>
public sealed class VeskADCodeManager : SingletonService<VeskADCodeManager>
{
    /// <summary>The in-house ad endpoint; the host points it at the content server.</summary>
    public string BaseUrl = "";
    public int FuncId = 1;
    public string RegistrationId = "";

    public string? AppUrl { get; private set; }
    public string? ImageUrl { get; private set; }

    public void LoadVeskAD()
    {
        var param = new WWWParam
        {
            baseUrl = BaseUrl,
            funcId = FuncId,
            regId = RegistrationId,
            callback = OnReply,
        };
        param.pList.Add(new KeyValue { strKey = "func_id", strValue = FuncId.ToString(System.Globalization.CultureInfo.InvariantCulture), nValueType = KeyValue.VALUE_TYPE_INT });
        NetworkManager.getInstance().connect(param);
    }

    protected override void OnFrame() => NetworkManager.getInstance().update();

    private void OnReply(NetStatusID status, string text)
    {
        if (status != NetStatusID.SUCCESS)
        {
            Rt.Log.Info("in-house ad not loaded: " + status);
            return;
        }
        if (!Engine.Json.JsonTree.TryParse(text, out var root, out _) || root is not IDictionary<string, object?> map) return;
        if (JsonUtility_Vesk.GetData<string>(map, "app_url", out var app)) AppUrl = app;
        if (JsonUtility_Vesk.GetData<string>(map, "image_url", out var image)) ImageUrl = image;
    }
}
