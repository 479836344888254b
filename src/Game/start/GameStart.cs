using Game.Ads;
using Game.Content;
using Game.Core;
using Game.Services;
using Game.UI;
using Sdk;

namespace Game.Start;

/// <summary>
/// The start of the game, on the game state's node: it waits for the content document, loads or makes the
/// save, and only then starts the screen services, which show the title. It builds on every floor, so it
/// stands on the top one; at its creation it hands the state the jobs the state cannot build itself (this
/// start-up, the case list of the content, the network dialogs, the ad calls).
/// </summary>
public sealed class GameStart : Engine.Scene.Component, IGameStartUp
{
    private GameManager _state = null!;
    private SaveManager? _saves;
    private RemoteDataManager? _remote;
    private ModelManager? _models;
    private UIManager? _ui;
    private LayerManager? _layers;
    private ParticleManager? _particles;
    private VeskADCodeManager? _vesk;
    private MaxAdManager? _max;
    private GameAds _ads = null!;

    private int getRemoteCount;
    private bool _startThrew;

    public int GetRemoteCount => getRemoteCount;

    public bool ContentStartFailed => _startThrew;

    protected override void OnCreated()
    {
        var state = GetComponent<GameManager>();
        if (state == null)
        {
            Rt.Log.Error("GameStart: no GameManager on its node");
            return;
        }
        _state = state;
        _saves = SaveManager.Instance;
        _remote = RemoteDataManager.Instance;
        _models = ModelManager.Instance;
        _ui = UIManager.Instance;
        _layers = LayerManager.Instance;
        _particles = ParticleManager.Instance;
        _vesk = VeskADCodeManager.Instance;
        _max = MaxAdManager.Instance;
        _ads = new GameAds(state, Rt, _layers, _max, RectangleManager.Instance, TrapRectangleManager.Instance, AdgRectangleManager.Instance);
        var sound = SoundManager.Instance;
        state.UseJobs(this, new ContentCases(), new NetworkPopups(_ui), _ads, () => sound?.Play("btn_click"));
    }

    /// <summary>The start-up sequence, in the order the game relies on.</summary>
    public void Run()
    {
        _state.ResetRun();

        _state.AddUpdateTask("ModelManager", () => _models?.UpdateTask());
        _state.AddUpdateTask("ParticleManager", () => _particles?.UpdateTask());

        _saves?.Register(_state);

        // Taken here, not at creation: the host puts its outside services in before the scene starts.
        var sdk = SdkServices.Of(Rt);
        sdk.SecondAnalytics.Initialize();

        _state.levelSaveDatas = new Dictionary<int, LevelSaveData>();
        _state.levelSaveDataList = new List<LevelSaveData>();

        _state.IsSaveCallback = StartScreens;

        // The first check runs in this frame, the others every second; a check that throws does not end the series.
        _state.StartChecks(0f);

        _vesk?.LoadVeskAD();

        if (_state.OnMaxDebugMode) _max?.ShowMediationDebugger();

        sdk.Analytics.LogAppOpen();
        _state.SendAnalyticsEvent("Top");

        Rt.Clock.TargetFrameRate = 60;

        EnableAnalyticsWhenReady(sdk);
    }

    private void StartScreens()
    {
        Rt.Log.Info("Initialize Mamagers");
        _models?.Initialize();
        _ui?.Initialize();
        _layers?.Initialize();
        _particles?.Initialize();
    }

    private static void EnableAnalyticsWhenReady(SdkServices sdk)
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

    public void CheckSaveData()
    {
        // A start that threw half-way has not loaded the game, whatever it had set.
        if (_startThrew) _state.LoadDone = false;
        else if (_state.LoadDone)
        {
            _state.CancelInvoke(nameof(GameManager.CheckSaveData));
            return;
        }
        if (RemoteDataManager.done && !_startThrew)
        {
            // Cleared once the start is through: left set, it sends the next checks on to the offline dialog
            // instead of starting again on the same document.
            _startThrew = true;
            StartWithContent();
            _startThrew = false;
            _state.CancelInvoke(nameof(GameManager.CheckSaveData));
            return;
        }

        getRemoteCount++;
        if (getRemoteCount > 30)
        {
            getRemoteCount = 0;
            _state.CancelInvoke(nameof(GameManager.CheckSaveData));
            _state.Invoke(nameof(GameManager.ShowOffLinePopup), 0.001f);
        }
    }

    private void StartWithContent()
    {
        var status = RemoteDataManager.GetStatus();
        if (status != null) _ads.SetUpRectangles(status);

        var s = _state;
        if (s.LoadSave())
        {
            Rt.Log.Info("セーブデータを読み込み");
        }
        else
        {
            Rt.Log.Info("セーブデータを作成");
            s.KeyCount = s.NumCoins;
            s.CreateLevelSaveData();
            s.SelectStageNumber = 0;
            s.CurrentSection = 0;
            s.SelectStageName = "0";
            s.LastCompletedLevel = 0;
            s.LastCompletedSection = 0;
        }

        s.LoadDone = true;
        s.IsSaveCallback?.Invoke();
        s.Save();
    }

    public void GetRemoteData()
    {
        _remote?.RetryDownload();
        _startThrew = false;
        _state.StartChecks(1f);
    }
}
