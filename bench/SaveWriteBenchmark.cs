using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Platform;

namespace Bench;

/// <summary>
/// What a save costs the frame it is written in: a save of 200 records put on the disk the safe way (a
/// temporary file flushed to the disk, then renamed), against a plain overwrite as the floor.
/// </summary>
[MemoryDiagnoser]
public class SaveWriteBenchmark
{
    private string _dir = "";
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("bench-save-").FullName;
        var sb = new StringBuilder("{\"game_manager\":{\"level_save_data\":[");
        for (int i = 0; i < 200; i++)
            sb.Append(i > 0 ? "," : "").Append($"{{\"level_number\":{i},\"stage_id\":{i + 1},\"status\":2,\"hint\":\"1,0,1,0\",\"clearLevel\":3}}");
        _text = sb.Append("]}}").ToString();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Baseline = true)]
    public void PlainOverwrite() => File.WriteAllText(Path.Combine(_dir, "plain.json"), _text);

    [Benchmark]
    public void AtomicWrite() => AtomicFile.WriteText(Path.Combine(_dir, "save.json"), _text);
}
