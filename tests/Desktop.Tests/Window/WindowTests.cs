/*
 * Runs the built game as a child process and judges it by its exit code, its output and the
 * screenshots it saves. To know where to look in a picture, DemoRect builds the same demo scene
 * headless inside the test process and returns a node's place in canvas space, which the
 * screenshot helpers take as their region. The files of a test stay in its own temporary folder,
 * which Dispose deletes.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Tests.Window;

[Collection("window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-window-").FullName;

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>Where a node of the demo scene sits in canvas space, learnt from the scene built headless.</summary>
    private RectF DemoRect(string path, double afterSeconds = 0)
    {
        // The headless host gets its own data folder, so it never shares one with the child
        // process, which uses "data".
        using var host = new GameHost(new HostOptions { DataDir = PathOf("headless"), Demo = true }, null, null, new MemoryLog());
        host.Start();
        host.Runtime.Step(TimeSpan.FromSeconds(1.0 / 60));
        if (afterSeconds > 0)
        {
            host.Runtime.Tree.FindComponent<Demo.DemoDialog>()!.Open();
            host.Runtime.Run(afterSeconds);
        }
        // A mistyped or renamed path fails here by name, instead of measuring the wrong part of
        // the picture.
        var node = host.Runtime.Tree.FindByPath(path) ?? throw new InvalidOperationException("no node " + path);
        var r = node.Rect.LocalRect;
        var m = node.Rect.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        // Min and Abs keep the size positive when the matrix flips an axis. Two opposite corners
        // describe the node only while it is not rotated.
        return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    [WindowFact]
    public void The_window_draws_the_scene_with_its_Japanese_text()
    {
        var (code, output) = DesktopProcess.Run("--demo", "--seconds", "1", "--screenshot", PathOf("shot.png"), "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        Assert.Contains("first frame drawn", output);

        var shot = Screenshot.Load(PathOf("shot.png"));
        Assert.Equal((750, 1334), (shot.Image.Width, shot.Image.Height));
        Assert.True(shot.ColourCount() > 20, "the screen is all but blank");

        float ink = shot.InkShare(DemoRect("Canvas/Demo/title"));
        // Strokes of glyphs: some of the box, never all of it (a filled box is not text).
        Assert.InRange(ink, 0.01f, 0.6f);
        Assert.True(File.Exists(Path.Combine(PathOf("data"), "game.log")), "the log goes to the data folder");
    }

    [WindowFact]
    public void A_script_taps_the_dialog_open_and_closed_and_Escape_asks_for_back()
    {
        File.WriteAllText(PathOf("demo.txt"), $"""
            wait 0.2
            shot {PathOf("before.png")}
            tap btn_open
            wait 0.7            # the slide takes 0.5 s
            shot {PathOf("open.png")}
            tap Dialog/btn_close
            wait 0.7
            shot {PathOf("closed.png")}
            key Escape
            """);
        var (code, output) = DesktopProcess.Run("--demo", "--script", PathOf("demo.txt"), "--data-dir", PathOf("data"));
        Assert.True(code == 0, output);
        Assert.Contains("back requested (Escape)", output);

        var before = Screenshot.Load(PathOf("before.png"));
        var open = Screenshot.Load(PathOf("open.png"));
        var closed = Screenshot.Load(PathOf("closed.png"));

        // Open: the dimmer darkens the screen around the dialog, whose question text is on show.
        var dialog = DemoRect("Canvas/Demo/Dialog", afterSeconds: 1);
        // Measured one second after Open, past the 0.5 s slide, so the dialog is at rest in the
        // middle.
        Assert.Equal(0, dialog.Center.Y, 1);
        // Canvas space has its origin at the centre of the 750 x 1334 screen: -375 is half the
        // width, and 567 + 100 = 667 is half the height, so this square lies in a corner, outside
        // the dialog.
        var corner = new RectF(-375, 567, 100, 100);
        Assert.True(open.MeanLuma(corner) < before.MeanLuma(corner) * 0.4f, "the dimmer is at 0.8");
        Assert.InRange(open.InkShare(DemoRect("Canvas/Demo/Dialog/text", afterSeconds: 1)), 0.01f, 0.6f);
        // The middle must be bare before the tap, or ink found there later would not prove that
        // the dialog's text appeared.
        Assert.Equal(0, before.InkShare(new RectF(-200, -100, 400, 200)), 3);

        // Closed again: back to the first picture.
        Assert.InRange(closed.MeanLuma() - before.MeanLuma(), -0.01f, 0.01f);
    }

    /// <summary>
    /// A plain Fact: the option is refused without a window, so this runs on machines without a
    /// display too.
    /// </summary>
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
