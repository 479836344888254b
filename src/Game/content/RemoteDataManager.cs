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
        public ContentFailure LastFailure;

        // The reason while no newer download is under way: what the start-up picture says at once.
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

    /// <summary>Why the last download that ended gave no document; <see cref="ContentFailure.None"/> after a success.</summary>
    public static ContentFailure LastFailure => State?.LastFailure ?? ContentFailure.None;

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
        Rt.GetOrAddService(() => new ContentState()).Failure = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            Failed(ContentFailure.Network, "content address is not valid: " + url);
            yield break;
        }

        var request = Rt.Http.Get(address, prepareBody: Read);
        yield return request;

        if (request.Error != null)
        {
            Failed(ContentFailure.Network, request.Error);
            yield break;
        }

        // Only a 2xx reply is the document; an error page's body is not content.
        if (request.StatusCode is < 200 or >= 300)
        {
            Failed(ContentFailure.Refused, $"content server answered {request.StatusCode} for {address}");
            yield break;
        }

        // Read in the background as it arrived; on this thread only if that step did not run.
        var read = request.Prepared as DocumentRead ?? (DocumentRead)Read(request.Bytes);
        if (read.Document is not { } document)
        {
            Failed(ContentFailure.Unusable, "content document " + read.Error);
            yield break;
        }
        foreach (var warning in read.Warnings) Rt.Log.Warning("content document: " + warning);

        var state = Rt.GetOrAddService(() => new ContentState());
        state.RemoteData = document;
        state.Done = true;
        state.LastFailure = ContentFailure.None;
        Rt.Log.Info("S3 Download Success");
        Rt.Log.Info("### データ取得 成功");
    }

    private sealed record DocumentRead(RemoteData? Document, string? Error, List<string> Warnings);

    /// <summary>
    /// Reads a content document from the reply's bytes (no string of a document of tens of megabytes); safe
    /// off the main thread (it touches no game state), so the host can hand it to a download it starts
    /// before the game does.
    /// </summary>
    public static object Read(ReadOnlyMemory<byte> body)
    {
        var warnings = new List<string>();
        return ContentReader.TryRead(body, out var document, out var error, warnings) && document != null
            ? new DocumentRead(document, null, warnings)
            : new DocumentRead(null, error, warnings);
    }

    private void Failed(ContentFailure failure, string reason)
    {
        var log = Rt.Log;
        log.Error("===================");
        log.Error(reason);
        log.Error("S3 Download Failure");
        log.Info("### データ取得 失敗");
        var state = Rt.GetOrAddService(() => new ContentState());
        state.LastFailure = failure;
        state.Failure = reason;
    }
}
