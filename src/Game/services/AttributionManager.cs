using Game.Core;
using Sdk;

namespace Game.Services;

/// <summary>The install-attribution service: connected at start and on every return; one event per marked case.</summary>
public sealed class AttributionManager : SingletonService<AttributionManager>
{
    private string _apiKey = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        _apiKey = AdvertisementData.Load(Rt).ATTRIBUTION_KEY;
    }

    protected override void OnStarted() => Connect();

    protected override void OnPaused(bool paused)
    {
        if (!paused) Connect();
    }

    public void SendAttributionEvent(int eventVal) =>
        SdkServices.Of(Rt).Attribution.SendEvent("level_start_" + eventVal.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The answer screen's once-per-case rule: when the content marks this case (counted from 1), the event goes
    /// out the first time only, remembered in the preference "CPE_CLEAR_" + case number.
    /// </summary>
    public void SendCaseEventOnce(int selectStageNumber)
    {
        var status = Content.RemoteDataManager.GetStatus();
        int caseNumber = selectStageNumber + 1;
        if (status == null || status.CpeStageId != caseNumber) return;
        string key = "CPE_CLEAR_" + caseNumber.ToString(CultureInfo.InvariantCulture);
        if (Rt.Prefs.GetInt(key, 0) != 0) return;
        SendAttributionEvent(selectStageNumber);
        Rt.Prefs.SetInt(key, 1);
        Rt.Prefs.Save();
    }

    private void Connect() => SdkServices.Of(Rt).Attribution.Connect(_apiKey);
}
