using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Tests.Window;

[Collection("window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-window-").FullName;

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>The demo scene built headless, to learn where its Japanese title is without a window.</summary>
    private RectF JapaneseTitleRect()
    {
        using var host = new GameHost(new HostOptions { DataDir = PathOf("headless") }, null, null, new MemoryLog());
        host.Start();
        host.Runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
        var text = host.Runtime.Tree.FindComponents<Text>()
            .First(t => t.Node.ActiveInHierarchy && t.Value.Any(c => c is >= '\u3040' and <= '\u9fff'));
        var r = text.Node.Rect.LocalRect;
        var m = text.Node.Rect.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    [WindowFact]
    public void The_window_draws_the_scene_with_its_Japanese_text()
    {
        var (code, output) = DesktopProcess.Run("--seconds", "1", "--screenshot", PathOf("shot.png"), "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        Assert.Contains("first frame drawn", output);

        var shot = Screenshot.Load(PathOf("shot.png"));
        Assert.Equal((750, 1334), (shot.Image.Width, shot.Image.Height));
        Assert.True(shot.ColourCount() > 20, "the screen is all but blank");

        var title = JapaneseTitleRect();
        float ink = shot.InkShare(title);
        // Strokes of glyphs: some of the box, never all of it (a filled box is not text).
        Assert.InRange(ink, 0.01f, 0.6f);
        Assert.True(File.Exists(Path.Combine(PathOf("data"), "game.log")), "the log goes to the data folder");
    }

    [Fact]
    public void An_unknown_option_ends_with_code_2_and_the_usage()
    {
        var (code, output) = DesktopProcess.Run("--no-such-thing");
        Assert.Equal(2, code);
        Assert.Contains("unknown option: --no-such-thing", output);
        Assert.Contains("--screenshot FILE", output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
