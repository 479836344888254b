using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Bench;

/// <summary>
/// One frame of the play screen while the case's title sequence runs (zoom, "_EffectAmount" fading, plate
/// scaling): the whole game's update and the draw-list build, in the real scene with the shipped content.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    // The sequence runs 3.8 s: 200 frames fit after the first 0.1 s.
    private const int FramesPerInvoke = 200;

    private GameRuntime _rt = null!;
    private readonly DrawList _list = new();
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("bench-play-").FullName;
        _rt = BenchGame.Start(BenchGame.ShippedContent(), _dataDir);
    }

    [IterationSetup]
    public void StartTitleSequence()
    {
        var gm = GameManager.Instance!;
        gm.SelectStageNumber = 0;
        gm.CurrentSection = 0;
        gm.SelectStageName = "0";
        LayerManager.Instance!.SetLayer("TopLayer");
        LayerManager.Instance.PreInitialize("PlayLayer");
        LayerManager.Instance.SetLayer("PlayLayer");
        // Past the first frames, where the sequence's tweens are made.
        _rt.Run(0.1);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    [InvocationCount(1)]
    public int FrameDuringTitleSequence()
    {
        int n = 0;
        for (int i = 0; i < FramesPerInvoke; i++)
        {
            _rt.Step(1.0 / 60);
            DrawListBuilder.Build(_rt.Tree, _list);
            n += _list.Count;
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
