using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floor;

/// <summary>
/// What any window of this kind costs: the game's window settings for a timed run (fixed 1/60 s steps,
/// no vertical sync), the font loaded into the same atlas size, one string drawn into a canvas-sized
/// target that is scaled into the window. Prints the same timing lines as the game's host.
/// </summary>
public sealed class FloorWindow : Microsoft.Xna.Framework.Game
{
    private const int CanvasWidth = 750, CanvasHeight = 1334;
    private readonly GraphicsDeviceManager _graphics;
    private readonly long _framesToRun;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<double> _frameMs = new();
    private long _frameStart;
    private long _frames;
    private SpriteBatch? _batch;
    private RenderTarget2D? _target;
    private FontSystem? _fonts;

    public FloorWindow(double seconds)
    {
        _framesToRun = Math.Max(1, (long)Math.Round(seconds * 60));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _target = new RenderTarget2D(GraphicsDevice, CanvasWidth, CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets/fonts/VL-Gothic-Regular.ttf")));
    }

    // A frame is from one update to the next, so that the swap and the driver's wait are in it.
    protected override void Update(GameTime gameTime)
    {
        var now = Stopwatch.GetTimestamp();
        if (_frameStart != 0) _frameMs.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        _frameStart = now;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin();
        _batch.DrawString(_fonts!.GetFont(40), "推理パズル　事件の謎を解け", new Vector2(60, 640), Color.White);
        _batch.End();
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_target, new Rectangle(0, 0, 450, 800), Color.White);
        _batch.End();
        base.Draw(gameTime);

        if (_frames == 0)
            Console.WriteLine($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after process start");
        _frames++;
        if (_frames >= _framesToRun)
        {
            _frameMs.Sort();
            Console.WriteLine($"frame timing: {_frames} frames, {_frames / 60.0:0.000} s of game time in {_wall.Elapsed.TotalSeconds:0.000} s, median frame {_frameMs[_frameMs.Count / 2]:0.00} ms, 90th percentile {_frameMs[(int)(_frameMs.Count * 0.9)]:0.00} ms");
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _fonts?.Dispose();
        _target?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
