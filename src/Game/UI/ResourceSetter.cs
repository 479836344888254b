namespace Game.UI;

/// <summary>
/// The game's skin as a table: for each screen and dialog, which picture file belongs to which element and in
/// which folder the files lie. A design-time table: the pictures are already on the scene's elements, and the
/// game's flow calls nothing here.
/// </summary>
public sealed partial class ResourceSetter : Engine.Scene.Component
{
    public string MainFont = "";
    public string _targetPath = "";

    public TopResource Top = new();
    public TopUI TopElements = new();
    public StageResource Stage = new();
    public StageSelectUI StageSelectElements = new();
    public PlayResource Play = new();
    public PlayUI PlayElements = new();
    public MissResource Miss = new();
    public MissUI MissElements = new();
    public RetryResource Retry = new();
    public RetryUI RetryElements = new();
    public ClearResource Clear = new();
    public ClearUI ClearElements = new();
    public NextResource Next = new();
    public NextUI NextElements = new();
    public TrapResource Trap = new();
    public TrapUI TrapElements = new();
    public QuestionResource Question = new();
    public QuestionUI QuestionElements = new();
    public ConfigResource Config = new();
    public ConfigUI ConfigElements = new();
    public HintResource Hint = new();
    public HintUI HintElements = new();
    public ReviewResource Review = new();
    public ReviewUI ReviewElements = new();
    public OfflineResource Offline = new();
    public OfflineUI OfflineElements = new();
    public NetworkResource Network = new();
    public NetworkUI NetworkElements = new();
    public QandAResource QandA = new();
    public QandAUI QandAElements = new();

    /// <summary>Every resource record back to the defaults of the table.</summary>
    public void ResetDefaultPath()
    {
        Top = new TopResource();
        Stage = new StageResource();
        Play = new PlayResource();
        Miss = new MissResource();
        Retry = new RetryResource();
        Clear = new ClearResource();
        Next = new NextResource();
        Trap = new TrapResource();
        Question = new QuestionResource();
        Config = new ConfigResource();
        Hint = new HintResource();
        Review = new ReviewResource();
        Offline = new OfflineResource();
        Network = new NetworkResource();
        QandA = new QandAResource();
    }

    /// <summary>The records side by side, for tools that walk the table.</summary>
    public IEnumerable<(ResourceRecord Resource, object Ui)> Pairs()
    {
        yield return (Top, TopElements);
        yield return (Stage, StageSelectElements);
        yield return (Play, PlayElements);
        yield return (Miss, MissElements);
        yield return (Retry, RetryElements);
        yield return (Clear, ClearElements);
        yield return (Next, NextElements);
        yield return (Trap, TrapElements);
        yield return (Question, QuestionElements);
        yield return (Config, ConfigElements);
        yield return (Hint, HintElements);
        yield return (Review, ReviewElements);
        yield return (Offline, OfflineElements);
        yield return (Network, NetworkElements);
        yield return (QandA, QandAElements);
    }

    /// <summary>Applying the table to the scene is a design-time step; at run time the scene already shows it.</summary>
    public void Apply(string basepath) { }
}
