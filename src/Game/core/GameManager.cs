using Sdk;

namespace Game.Core;

/// <summary>
/// The game state: the selected case and question, the continue point, the case save records and the
/// counters of the ad flow. Its jobs are types of their own: the save entry (<see cref="GameSaveData"/>) and
/// the progress counting (<see cref="GameProgress"/>) stand on this floor; the start-up, the network dialogs
/// and the ad calls stand on the floors whose rooms they use, and the start-up hands them in at its creation
/// (<see cref="UseJobs"/>). The operations named here forward to them.
/// </summary>
public sealed class GameManager : SingletonService<GameManager>, ISaveable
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

    /// <summary>Cases beyond this index are never opened by play.</summary>
    public const int MaxOpenedByPlay = GameProgress.MaxOpenedByPlay;

    private SortedDictionary<string, Action> _updateTask = new(StringComparer.Ordinal);

    // The table in name order, taken once the tasks are in: walking a sorted map allocates every frame.
    private Action[] _updateTaskOrder = Array.Empty<Action>();
    private int debugCount;

    private SaveManager? _saves;

    // Until the start-up hands in the case list, the jobs count no cases; a state outside a running game
    // (a test's) still makes its save entry.
    private GameSaveData _saveData;
    private GameProgress _progress;
    private IGameStartUp? _startUp;
    private INetworkPopups? _popups;
    private IGameAds? _ads;
    private Action? _clickSound;

    public GameManager()
    {
        _saveData = new GameSaveData(this, null, ICaseList.None, null);
        _progress = new GameProgress(this, ICaseList.None, null);
    }

    public string SaveId => "game_manager";

    public int GetRemoteCount => _startUp?.GetRemoteCount ?? 0;

    /// <summary>True when the content is in but starting the game on it failed; the offline dialog says so.</summary>
    public bool ContentStartFailed => _startUp?.ContentStartFailed == true;

    /// <summary>
    /// True once the state comes from the save (or a new save was made). Until then the save service writes
    /// the entry the file holds, so leaving before the content is in cannot wipe the player's progress.
    /// </summary>
    public bool SaveLoaded => _saveData.SaveLoaded;

    /// <summary>
    /// The jobs whose work stands on higher floors: the start-up gives them at its creation, before the state's
    /// own start runs it. <paramref name="clickSound"/> is the debug control's sound.
    /// </summary>
    internal void UseJobs(IGameStartUp startUp, ICaseList cases, INetworkPopups popups, IGameAds ads, Action clickSound)
    {
        _startUp = startUp;
        _popups = popups;
        _ads = ads;
        _clickSound = clickSound;
        _saveData = new GameSaveData(this, _saves, cases, Rt.Log);
        _progress = new GameProgress(this, cases, Rt.Log);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _updateTask = new SortedDictionary<string, Action>(StringComparer.Ordinal);
        _saves = SaveManager.Instance;
        // The shipped scene has the answer regions hidden; --debug shows them.
        if (Rt.GetService<LaunchSettings>()?.Debug == true) isDebugMode = true;
    }

    protected override void OnStarted()
    {
        if (_startUp == null)
        {
            Rt.Log.Error("GameManager: no start-up on its node, the game does not start");
            return;
        }
        _startUp.Run();
    }

    /// <summary>The start-up's first step: the counters and switches of a new run.</summary>
    internal void ResetRun()
    {
        LoadDone = false;
        TrapCount = 0;
        HintCount = 0;
        InterstitialCount = 0;
        IsBGM = true;
        Class = 0;
        KeyCount = 10;
    }

    /// <summary>Adds a frame task; the start-up adds them all, none comes or goes later.</summary>
    internal void AddUpdateTask(string name, Action task)
    {
        _updateTask[name] = task;
        _updateTaskOrder = _updateTask.Values.ToArray();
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
    public void CheckSaveData() => _startUp?.CheckSaveData();

    /// <summary>Runs <see cref="CheckSaveData"/> after <paramref name="delay"/> and then every second, in place of a series under way.</summary>
    internal void StartChecks(float delay)
    {
        CancelInvoke(nameof(CheckSaveData));
        InvokeRepeating(nameof(CheckSaveData), delay, 1f);
    }

    /// <summary>Downloads the content again and starts a new series of checks; the offline dialog's close button.</summary>
    public void GetRemoteData() => _startUp?.GetRemoteData();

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

    public void ShowNetworkPopup() => _popups?.ShowNetworkPopup();

    public void ShowOffLinePopup() => _popups?.ShowOffLinePopup();

    public void SendAnalyticsEvent(string name)
    {
        Rt.Log.Info("Analytics: " + name);
        SdkServices.Of(Rt).Analytics.LogEvent(name);
    }

    // The ad flow's calls, done on the ads floor.
    public void ShowBanner() => _ads?.ShowBanner();

    public void HideRectangle() => _ads?.HideRectangle();

    public void HideTrapRectangle() => _ads?.HideTrapRectangle();

    public int checkRectangleAdPercent(bool trapFlag) => _ads?.checkRectangleAdPercent(trapFlag) ?? 0;

    /// <summary>Draws a network for the normal placement and shows its rectangle.</summary>
    public void ShowRectangle() => _ads?.ShowRectangle();

    /// <summary>The ad part of putting a trap up: hides the normal rectangles and shows the drawn network's trap rectangle.</summary>
    public void ShowTrapRectangle() => _ads?.ShowTrapRectangle();

    /// <summary>Whether a rectangle of the drawn network is on screen in the normal placement, or the trap placement when <paramref name="trap"/>.</summary>
    public bool IsRectangleUp(bool trap) => _ads?.IsRectangleUp(trap) == true;

    /// <summary>
    /// A result screen's counting point. True when a trap is due (the screen then shows no rectangle and no
    /// banner); <paramref name="scheduled"/> tells whether the host's "ShowTrap" was scheduled (traps on), in
    /// which case the host sets its own <c>_isTrap</c>.
    /// </summary>
    public bool CountTrap(Component host, out bool scheduled)
    {
        scheduled = false;
        return _ads?.CountTrap(host, out scheduled) == true;
    }

    /// <summary>
    /// The questionnaire's counting point after an answer to question <paramref name="questNum"/> (from 1). False
    /// when no trap is due (the questionnaire shows its rectangle again). An answer to the sixth question resets
    /// the counter without a trap.
    /// </summary>
    public bool CountQATrap(Component host, int questNum, out bool scheduled)
    {
        scheduled = false;
        return _ads?.CountQATrap(host, questNum, out scheduled) == true;
    }

    /// <summary>Counts a screen towards the next interstitial; true (and the counter reset when asked) when one is due.</summary>
    internal bool CountInterstitial(bool resetCounter) => _ads?.CountInterstitial(resetCounter) == true;

    /// <summary>The layer manager's call as <paramref name="leaving"/> is left: the rectangles it put up go with it.</summary>
    internal void TakeDownScreenAds(string? leaving, string entering) => _ads?.TakeDownScreenAds(leaving, entering);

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
        _progress.OpenEveryCase();
        _clickSound?.Invoke();
    }

    // Progress, counted by GameProgress.
    public LevelSaveData GetPlayData() => GetLevelSaveData(SelectStageNumber);

    public LevelSaveData GetLevelSaveData(int index) => _progress.GetLevelSaveData(index);

    public void AddClearCount(int stage, int section) => _progress.AddClearCount(stage, section);

    public void LevelCompleted(int levelNumber) => _progress.LevelCompleted(levelNumber);

    public int GetAllStageCount() => _progress.GetAllStageCount();

    public int GetAllClearCount() => _progress.GetAllClearCount();

    // The save entry, made by GameSaveData.
    public IDictionary<string, object?> Save() => _saveData.Save();

    /// <summary>Reads the "game_manager" entry; false when there is none (a new save is then made).</summary>
    public bool LoadSave() => _saveData.LoadSave();

    /// <summary>A fresh record per case: the first case open, the others locked.</summary>
    public void CreateLevelSaveData() => _saveData.CreateLevelSaveData();

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
