using System.Collections;
using Engine.Core;
using Engine.Json;
using Game.Core;

namespace Game.Content;

/// <summary>
/// Downloads the content document at start and keeps it in memory for the run. Nothing of it is stored on
/// the device; a later successful download (a retry) replaces it.
/// </summary>
public sealed class RemoteDataManager : SingletonService<RemoteDataManager>
{
    // Kept per game, not per process, so that games side by side in tests do not share content.
    private sealed class ContentState
    {
        public RemoteData? RemoteData;
        public bool Done;
        public string? Failure;
    }

    public string m_RemoteUrl = "";

    private static ContentState? State => GameRuntime.Current?.GetOrAddService(() => new ContentState());

    /// <summary>The document last read; null before the first success.</summary>
    public static RemoteData? remoteData => State?.RemoteData;

    /// <summary>True once a document has been read; never reset.</summary>
    public static bool done => State?.Done ?? false;

    /// <summary>Why the latest download failed, while no newer one is under way; null otherwise.</summary>
    public static string? failure => State?.Failure;

    /// <summary>The cases: "Data_a" when the document carries it (even empty), otherwise "Data".</summary>
    public static EtokiData[]? GetData()
    {
        var data = remoteData;
        if (data == null) return null;
        return data.Data_a ?? data.Data;
    }

    public static Status? GetStatus() => remoteData?.StatusAndroid;

    protected override void OnCreated()
    {
        // The content service claims its instance without the duplicate check.
        var settings = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName);
        m_RemoteUrl = settings?.REMOTE_URL ?? "";
        var launch = Rt.GetService<LaunchSettings>();
        if (!string.IsNullOrEmpty(launch?.ContentUrl)) m_RemoteUrl = launch.ContentUrl;
        StartRoutine(Download(m_RemoteUrl));
    }

    /// <summary>Starts the download again; the document already in, if any, stays until a new one is read.</summary>
    public void RetryDownload() => StartRoutine(Download(m_RemoteUrl));

    private IEnumerator Download(string url)
    {
        var log = Rt.Log;
        var state = Rt.GetOrAddService(() => new ContentState());
        state.Failure = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            state.Failure = "content address is not valid";
            log.Error("===================");
            log.Error("content address is not valid: " + url);
            log.Error("S3 Download Failure");
            log.Info("### データ取得 失敗");
            yield break;
        }

        var request = Rt.Http.Get(address);
        yield return request;

        if (request.Error != null)
        {
            state.Failure = request.Error;
            log.Error("===================");
            log.Error(request.Error ?? "");
            log.Error("S3 Download Failure");
            log.Info("### データ取得 失敗");
            yield break;
        }

        // An HTTP error status still carries a body, which is read like any other.
        if (!JsonRecordReader.TryRead<RemoteData>(request.Text ?? "", out var document, out var error) || document == null)
        {
            log.Error("content document unreadable: " + error);
            state.Failure = "content document unreadable";
            yield break;
        }

        state.RemoteData = document;
        state.Done = true;
        log.Info("S3 Download Success");
        log.Info("### データ取得 成功");
    }
}
