using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// The stage list at 8, 2,000 and 5,000 cases: built on first entry, entered again, and one frame while it
/// scrolls (step and draw list). Goals: linear in the cases at worst, 5,000 cases built within 1 s,
/// re-entry within 50 ms, and a frame that does not grow with the cases.
/// </summary>
[MemoryDiagnoser]
public class StageListBenchmark
{
    private GameRuntime _rt = null!;
    private string _content = "";
    private string _dataDir = "";
    private readonly DrawList _list = new();
    private ScrollRect _scroll = null!;
    private int _frame;
    private bool _onList;

    [Params(8, 2000, 5000)]
    public int Cases { get; set; }

    [GlobalSetup]
    public void Setup() => _content = BenchGame.ContentOf(Cases);

    [IterationSetup(Target = nameof(FirstEntry))]
    public void FreshGame()
    {
        Cleanup();
        _dataDir = Directory.CreateTempSubdirectory("bench-list-").FullName;
        _rt = BenchGame.Start(_content, _dataDir);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void FirstEntry() => BenchGame.Enter(_rt, "StageSelectLayer");

    [IterationSetup(Targets = [nameof(ReEntry), nameof(ScrollingFrame)])]
    public void GameOnTheList()
    {
        if (_onList) return;
        FreshGame();
        _onList = true;
        BenchGame.Enter(_rt, "StageSelectLayer");
        _scroll = _rt.Tree.FindByPath("StageSelectLayer/ScrollView")!.GetComponent<ScrollRect>()!;
    }

    [Benchmark]
    public void ReEntry()
    {
        BenchGame.Enter(_rt, "TopLayer");
        BenchGame.Enter(_rt, "StageSelectLayer");
    }

    [Benchmark]
    public int ScrollingFrame()
    {
        _scroll.ScrollBy((_frame++ % 20 < 10 ? 1 : -1) * 23f);
        _rt.Step(1.0 / 60);
        DrawListBuilder.Build(_rt.Tree, _list);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_dataDir.Length > 0) _rt.Dispose();
        _onList = false;
        if (_dataDir.Length > 0)
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        _dataDir = "";
    }
}
