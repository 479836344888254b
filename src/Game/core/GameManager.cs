using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Game.Ads;
using Game.Content;
using Game.Services;
using Game.UI;
using Sdk;

namespace Game.Core;

/// <summary>
/// The game state: the selected case and question, the continue point, the case save records and the
/// counters of the ad flow. It runs the start-up: it waits for the content document, loads or makes the
/// save, and only then starts the screen services, which show the title.
/// </summary>
public sealed partial class GameManager : SingletonService<GameManager>, ISaveable
{
    // Selection and progress.
    public int SelectStageNumber;
    public string? SelectStageName;
    public int CurrentSection;
    public int LastCompletedLevel;
    public int LastCompletedSection;
    public Dictionary<int, LevelSaveData> levelSaveDatas = new();
    public List<LevelSaveData> levelSaveDataList = new();
    public int StageMissCount;
    public bool IsRetry;
    public bool IsNext;
    public string? SelectCaseType;

    // Saved switches and counters.
    public bool IsBGM = true;
    public bool IsTutorialPlayed;
    public bool IsReviewDone;
    public int ReviewCount;
    public int HintCount;
    public int Class;
    public int KeyCount = 10;
    public int NumCoins;

    // Flow state.
    public bool LoadDone;
    public bool isPlaying;

    /// <summary>What a paid-out rewarded video does: 0 nothing, 4 show the answer, 5 open the hint.</summary>
    public int RewardStatus;

    // Counters of the ad flow; zero at every start.
    public int InterstitialCount;
    public int TrapCount;
    public int QATrapCount;
    public int CurrentRectangle;
    public int CurrentTrapRectangle;

    // Scene settings.
    public bool OnMaxDebugMode;
    public bool isDebugMode = true;
    public bool isVivration = true;
    public bool iSComparison;

    /// <summary>The questionnaire file's text.</summary>
    public string? QandAData;

    /// <summary>What runs once the save data is ready: the start of the screen services.</summary>
    public Action? IsSaveCallback;

    private SortedDictionary<string, Action> _updateTask = new(StringComparer.Ordinal);

    // The table in name order, taken once the tasks are in: walking a sorted map allocates every frame.
    private Action[] _updateTaskOrder = Array.Empty<Action>();
    private int getRemoteCount;
    private int debugCount;

    public string SaveId => "game_manager";

    public int GetRemoteCount => getRemoteCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        _updateTask = new SortedDictionary<string, Action>(StringComparer.Ordinal);
        // The shipped scene has the answer regions hidden; --debug shows them.
        if (Rt.GetService<LaunchSettings>()?.Debug == true) isDebugMode = true;
    }

    protected override void OnStarted()
    {
        LoadDone = false;
        TrapCount = 0;
        HintCount = 0;
        InterstitialCount = 0;
        IsBGM = true;
        Class = 0;
        KeyCount = 10;

        _updateTask["ModelManager"] = () => ModelManager.Instance?.UpdateTask();
        _updateTask["ParticleManager"] = () => ParticleManager.Instance?.UpdateTask();
        _updateTaskOrder = _updateTask.Values.ToArray();

        SaveManager.Instance?.Register(this);

        var sdk = SdkServices.Of(Rt);
        sdk.SecondAnalytics.Initialize();

        levelSaveDatas = new Dictionary<int, LevelSaveData>();
        levelSaveDataList = new List<LevelSaveData>();

        IsSaveCallback = () =>
        {
            Rt.Log.Info("Initialize Mamagers");
            ModelManager.Instance?.Initialize();
            UIManager.Instance?.Initialize();
            LayerManager.Instance?.Initialize();
            ParticleManager.Instance?.Initialize();
        };

        // The first check runs in this frame, the others every second; a check that throws does not end the series.
        StartChecks(0f);

        VeskADCodeManager.Instance?.LoadVeskAD();

        if (OnMaxDebugMode) MaxAdManager.Instance?.ShowMediationDebugger();

        sdk.Analytics.LogAppOpen();
        SendAnalyticsEvent("Top");

        Rt.Clock.TargetFrameRate = 60;

        EnableAnalyticsWhenReady(sdk);
    }

    private void EnableAnalyticsWhenReady(SdkServices sdk)
    {
        var analytics = sdk.Analytics;
        if (analytics.DependenciesAvailable())
        {
            analytics.SetCollectionEnabled(true);
            return;
        }
        // The repair runs in the background; its end only switches collection on.
        analytics.FixDependenciesAsync().ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && analytics.DependenciesAvailable()) analytics.SetCollectionEnabled(true);
        }, TaskScheduler.Default);
    }

    protected override void OnFrame()
    {
        if (_updateTaskOrder.Length == 0) return;
        foreach (var task in _updateTaskOrder) task();
    }

    protected override void OnPaused(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnQuitting() => Save();

    /// <summary>The start-up check: once the content document is in, load the save and start the screens; else look again in a second.</summary>
    public void CheckSaveData()
    {
        // A start that threw half-way has not loaded the game, whatever it had set.
        if (_startThrew) LoadDone = false;
        else if (LoadDone)
        {
            CancelInvoke(nameof(CheckSaveData));
            return;
        }
        if (RemoteDataManager.done && !_startThrew)
        {
            // Cleared once the start is through: left set, it sends the next checks on to the offline dialog
            // instead of starting again on the same document.
            _startThrew = true;
            StartWithContent();
            _startThrew = false;
            CancelInvoke(nameof(CheckSaveData));
            return;
        }

        getRemoteCount++;
        if (getRemoteCount > 30)
        {
            getRemoteCount = 0;
            CancelInvoke(nameof(CheckSaveData));
            Invoke(nameof(ShowOffLinePopup), 0.001f);
        }
    }

    /// <summary>True when the content is in but starting the game on it failed; the offline dialog says so.</summary>
    public bool ContentStartFailed => _startThrew;

    private bool _startThrew;

    private void StartWithContent()
    {
        var status = RemoteDataManager.GetStatus();
        if (status != null)
        {
            if (status.AdmobRatio1 > 0 || status.TrapAdmobRatio1 > 0)
            {
                RectangleManager.Instance?.Setup();
                TrapRectangleManager.Instance?.Setup();
            }
            if (status.AdgRatio > 0 || status.TrapAdgRatio > 0) AdgRectangleManager.Instance?.SetupADG();
        }

        if (LoadSave())
        {
            Rt.Log.Info("セーブデータを読み込み");
        }
        else
        {
            Rt.Log.Info("セーブデータを作成");
            KeyCount = NumCoins;
            CreateLevelSaveData();
            SelectStageNumber = 0;
            CurrentSection = 0;
            SelectStageName = "0";
            LastCompletedLevel = 0;
            LastCompletedSection = 0;
        }

        LoadDone = true;
        IsSaveCallback?.Invoke();
        Save();
    }

    private void StartChecks(float delay)
    {
        CancelInvoke(nameof(CheckSaveData));
        InvokeRepeating(nameof(CheckSaveData), delay, 1f);
    }

    /// <summary>Downloads the content again and starts a new series of checks; the offline dialog's close button.</summary>
    public void GetRemoteData()
    {
        RemoteDataManager.Instance?.RetryDownload();
        _startThrew = false;
        StartChecks(1f);
    }

    public void CheckNetwork() => Invoke(nameof(CheckNetworkState), 0.1f);

    public void CheckNetworkState()
    {
        if (Rt.Reachability())
        {
            Rt.Log.Info("ネットワークに接続されているよ!");
        }
        else
        {
            Rt.Log.Info("ネットワークに未接続だっ! 通信環境をチェック!");
            ShowNetworkPopup();
        }
    }

    public void ShowNetworkPopup()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.DialogDispTime = 0.01f;
        ui.ShowNoAniDialog("NetworkDialog");
    }

    public void ShowOffLinePopup()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.DialogDispTime = 0.1f;
        ui.ShowNoAniDialog("OffLineDialog");
    }

    public void SendAnalyticsEvent(string name)
    {
        Rt.Log.Info("Analytics: " + name);
        SdkServices.Of(Rt).Analytics.LogEvent(name);
    }

    public void ShowBanner()
    {
        var max = MaxAdManager.Instance;
        if (max == null) return;
        max.ShownBanner = true;
        max.ShowBanner();
    }

    public void HideRectangle()
    {
        _rectangleScreen = null;
        RectangleManager.Instance?.HideRectangle();
        AdgRectangleManager.Instance?.HideADGRectangle();
    }

    public void HideTrapRectangle()
    {
        _trapRectangleScreen = null;
        TrapRectangleManager.Instance?.HideRectangle();
        AdgRectangleManager.Instance?.HideADGRectangle();
    }

    /// <summary>The size of <paramref name="rect"/>'s rectangle as its layout gives it, looking through parents with stretched anchors.</summary>
    public static Vector2 GetRectSize(RectTransform rect)
    {
        var p = rect.ParentRect;
        if (p == null) return rect.Size;
        if (p.AnchorMin == p.AnchorMax) return p.SizeDelta;
        var s = GetRectSize(p);
        return new Vector2(
            s.X * (rect.AnchorMax.X - rect.AnchorMin.X) + rect.SizeDelta.X,
            s.Y * (rect.AnchorMax.Y - rect.AnchorMin.Y) + rect.SizeDelta.Y);
    }

    /// <summary>The debug control: the 31st tap opens every case.</summary>
    public void SetDebugMode()
    {
        debugCount++;
        Rt.Log.Info("Debug Count = " + debugCount);
        if (debugCount <= 30) return;
        debugCount = 0;
        var data = RemoteDataManager.GetData();
        int count = data?.Length ?? 0;
        for (int i = 1; i <= count; i++)
        {
            Rt.Log.Info("Stage Num " + i);
            GetLevelSaveData(i - 1).Status = StageStatus.Open;
        }
        SoundManager.Instance?.Play("btn_click");
    }

    public LevelSaveData GetPlayData() => GetLevelSaveData(SelectStageNumber);

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
