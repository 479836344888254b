/*
 * Wraps a game runtime for tests: time moves only when Frame or Frames is called, and the input
 * and log stay reachable for the test.
 */
using Engine.Core;
using Engine.Input;

namespace Engine.Tests;

/// <summary>A runtime on a stepped clock with scripted input, a temporary data folder and a log that keeps its lines.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(string? assetsRoot = null)
    {
        DataDir = Directory.CreateTempSubdirectory("engine-test-").FullName;
        // Log and Input are ready here because property initializers run before the constructor
        // body.
        Runtime = new GameRuntime(new RuntimeOptions
        {
            AssetsRoot = assetsRoot ?? Path.Combine(DataDir, "assets"),
            DataDir = DataDir,
            Log = Log,
            Input = Input,
        });
    }

    public GameRuntime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLog Log { get; } = new();
    public string DataDir { get; }

    public void Frame(float seconds = 1f / 60) => Runtime.Step(TimeSpan.FromSeconds(seconds));

    public void Frames(int count, float seconds = 1f / 60)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // A folder that cannot be deleted must not fail the test, so an IOException is ignored.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
