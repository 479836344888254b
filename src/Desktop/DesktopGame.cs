using System.Diagnostics;
using Desktop.Input;
using Desktop.Rendering;
using Engine.Platform;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Desktop;

/// <summary>
/// The MonoGame window. This is the only code that sees GameTime: it turns it into one clamped step of
/// the game, draws the canvas into a 750 × 1334 render target and scales that, letterboxed, into the window.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    /// <summary>A long stall (a dragged window, a debugger) must not turn into one huge step.</summary>
    public static readonly TimeSpan MaxStep = TimeSpan.FromSeconds(0.1);
    /// <summary>Seconds of game time a frame of a scripted or timed run is.</summary>
    public const double FixedStepSeconds = 1.0 / 60;

    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DrawList _drawList = new();
    private readonly List<string> _pendingShots = new();
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private GameHost? _host;
    private SdlWindowServices? _sdl;
    private CanvasRenderer? _renderer;
    private RenderTarget2D? _target;
    private SpriteBatch? _batch;
    private TimeSpan _lastReal;
    private long _framesStepped;
    private long _framesToRun = -1;
    private bool _quitAfterDraw;
    private bool _shutDown;
    private bool _firstFrameLogged;
    private readonly bool _drawOnlyWhatIsSeen;
    private bool _resizing;
    private int _targetFrameRate;
    private readonly FrameTimings? _timings;
    private double _titleTimer;
    private int _titleFrames;
    // Made once: a method group handed on every frame would be a new delegate every frame.
    private readonly Action _toggleFullScreen;

    /// <param name="host">made before the window, so that what the game's start waits for (the content
    /// server, the scene's pictures) runs while the window and its graphics device are created</param>
    public DesktopGame(GameHost host)
    {
        _host = host;
        _toggleFullScreen = ToggleFullScreen;
        var options = _options = host.Options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            HardwareModeSwitch = false,
            // A scripted run goes as fast as it can draw; its game time is fixed per frame anyway.
            SynchronizeWithVerticalRetrace = !options.FixedStep,
            // Nothing is drawn with depth: the window needs no depth buffer (the software renderer would hold one).
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        Window.AllowUserResizing = true;
        Window.Title = WindowTitle;
        IsMouseVisible = true;
        IsFixedTimeStep = !options.FixedStep;
        if (options.FixedStep) _timings = new FrameTimings(host.Log);
        // A timed or scripted run is looked at only through its screenshots: the frames between are stepped
        // and not drawn. DRAW_EVERY_FRAME=1 draws them all, to measure what a frame costs.
        _drawOnlyWhatIsSeen = options.FixedStep && Environment.GetEnvironmentVariable("DRAW_EVERY_FRAME") != "1";
        if (options.Seconds is { } s) _framesToRun = Math.Max(1, (long)Math.Round(s / FixedStepSeconds));
        host.UseDeviceInput(new MonoGameInput(() => Window.ClientBounds.Height, () => IsActive));
        if (host.Script != null) host.Script.ShotRequested = file => _pendingShots.Add(host.ShotPath(file));
    }

    /// <summary>The name on the title logo.</summary>
    public const string WindowTitle = ProgramVersion.Title;

    /// <summary>
    /// The smallest window: the canvas drawn at 0.48 of its size, where the game's smallest labels (28 units)
    /// are still about 13 pixels tall.
    /// </summary>
    public const int MinWindowWidth = 360;
    public const int MinWindowHeight = 640;

    public GameHost Host => _host ?? throw new InvalidOperationException("the window is closed");

    protected override void Initialize()
    {
        var sdl = _sdl = new SdlWindowServices(Host.Log);
        Host.Runtime.SetService<Sdk.Share.IClipboard>(sdl);
        if (sdl.SetMinimumSize(Window.Handle, MinWindowWidth, MinWindowHeight))
            Host.Log.Info($"window minimum size {MinWindowWidth} × {MinWindowHeight}");
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (!_options.FixedStep)
        {
            // Minimising or leaving the window is the desktop's going to the background.
            Activated += (_, _) => Host.Runtime.SetPaused(false);
            Deactivated += (_, _) => Host.Runtime.SetPaused(true);
        }
        ApplyFrameRate();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _target = new RenderTarget2D(GraphicsDevice, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight,
            false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _batch = new SpriteBatch(GraphicsDevice);
        _renderer = new CanvasRenderer(GraphicsDevice, Host.LoadFont(), Host.Log);
        if (_options.Debug) _renderer.Textures.UploadLog = Host.Log;
        // The drawing thread then only uploads the pictures of a screen the game says is coming. A run that
        // draws only its screenshots has no frame to spare a hitch, and would hold the pixels until its next shot.
        var warmer = Host.Runtime.Assets.Warmer;
        warmer.Enabled = !_drawOnlyWhatIsSeen;
        warmer.KeepOnGpu = _renderer.Textures.Keep;
        _renderer.Textures.Warmer = warmer;
        // The game sizes its scrolling labels as it starts, so the font has to be there first.
        if (_renderer.TextMeasurer is { } measurer) Host.Runtime.TextMeasurer = measurer;
        UpdateScreenSize();
        // The window is shown once this returns: a slow server holds it back only briefly.
        Host.Start(GameHost.FirstFrameHold);
        // While a timed or scripted run's first step would only wait for the first download.
        GraphicsDevice.SetRenderTarget(_target);
        _renderer.WarmUp();
        GraphicsDevice.SetRenderTarget(null);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_shutDown || _quitAfterDraw) return;
        UpdateScreenSize();
        var now = _real.Elapsed;
        var real = now - _lastReal;
        _lastReal = now;
        _timings?.BeginStep();
        if (_options.FixedStep)
            Host.Step(FixedStepSeconds, FixedStepSeconds, _toggleFullScreen);
        else
            Host.Step(Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxStep.TotalSeconds), real.TotalSeconds, _toggleFullScreen);
        _framesStepped++;
        Host.Runtime.Assets.Warmer.EndFrame();
        _timings?.EndStep(Host.Runtime.Clock.Time);
        ApplyFrameRate();

        if (Host.Runtime.QuitRequested) _quitAfterDraw = true;
        if (_framesToRun >= 0 && _framesStepped >= _framesToRun) _quitAfterDraw = true;
        // A script on its own ends the run when it is played out.
        if (_framesToRun < 0 && Host.Script is { IsFinished: true }) _quitAfterDraw = true;
        // A shot is written here, from the frame that asked for it, drawn afresh: it does not wait for the
        // loop's next draw, and it never stands on what the target kept from an earlier frame.
        bool shot = _pendingShots.Count > 0;
        if (shot) TakeShots();
        if (_drawOnlyWhatIsSeen && _firstFrameLogged && !shot && !_quitAfterDraw) SuppressDraw();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null || _target == null || _batch == null || _shutDown) return;
        DrawCanvas(always: false);
        GraphicsDevice.Clear(XColor.Black);

        var pp = GraphicsDevice.PresentationParameters;
        var dest = new CanvasViewport(pp.BackBufferWidth, pp.BackBufferHeight).Destination;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_target, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), XColor.White);
        _batch.End();
        base.Draw(gameTime);
        _timings?.Drew();
        LogFirstFrame();
        UpdateTitle(gameTime);

        if (_quitAfterDraw)
        {
            Shutdown();
            Exit();
        }
    }

    /// <summary>
    /// The frame's draw list into the canvas target. The target keeps its pixels, so a frame that would draw
    /// the same as the last is not drawn again, unless <paramref name="always"/>.
    /// </summary>
    private void DrawCanvas(bool always)
    {
        Host.BuildDrawList(_drawList);
        GraphicsDevice.SetRenderTarget(_target);
        _renderer!.Textures.Frame = _framesStepped;
        if (always || !_renderer.ShowsAlready(_drawList))
        {
            GraphicsDevice.Clear(XColor.Black);
            _renderer.Render(_drawList);
        }
        GraphicsDevice.SetRenderTarget(null);
    }

    private void TakeShots()
    {
        if (_renderer != null && _target != null && !_shutDown)
        {
            DrawCanvas(always: true);
            if (_options.Debug) Host.Log.Info($"gpu at {Path.GetFileName(_pendingShots[0])}: {_renderer.Textures.Inventory()}");
            foreach (var file in _pendingShots) SaveScreenshot(file);
        }
        _pendingShots.Clear();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Shutdown();
        base.OnExiting(sender, args);
    }

    /// <summary>The end of a run however it comes: the game hears it, then the screenshot is written.</summary>
    private void Shutdown()
    {
        if (_shutDown || _host == null) return;
        _shutDown = true;
        _timings?.Report(_framesStepped, _framesStepped * FixedStepSeconds, _renderer, _host.Runtime.Assets.Warmer);
        _host.Runtime.Quit();
        if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        // The player sees the window go now; stopping the content server and the rest follow unseen.
        _sdl?.Hide(Window.Handle);
    }

    private void SaveScreenshot(string file)
    {
        if (_target is not { } target) return;
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whoever reads the file meanwhile (another run's compare, a viewer), or a run killed while it
            // writes, finds the old picture or the new one, never half of one.
            AtomicFile.Write(full, stream => CanvasPngWriter.Write(GraphicsDevice, target, stream), durable: false);
            Host.Log.Info("screenshot written to " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Host.Log.Error($"cannot write the screenshot {file}: {e.Message}");
        }
    }

    private void LogFirstFrame()
    {
        if (_firstFrameLogged) return;
        _firstFrameLogged = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Host.Log.Info($"first frame drawn {sinceStart.TotalSeconds:0.000} s after process start");
    }

    private void UpdateTitle(GameTime gameTime)
    {
        if (!_options.Debug) return;
        _titleFrames++;
        _titleTimer += gameTime.ElapsedGameTime.TotalSeconds;
        if (_titleTimer < 1) return;
        Window.Title = $"{WindowTitle} — {_titleFrames / _titleTimer:0} fps, {_drawList.Count} draws";
        _titleFrames = 0;
        _titleTimer = 0;
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Host.Runtime.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void ApplyFrameRate()
    {
        int fps = Math.Clamp(Host.Runtime.Clock.TargetFrameRate, 1, 1000);
        if (fps == _targetFrameRate) return;
        _targetFrameRate = fps;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / fps);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        _resizing = true;
        // Where the window manager ignores the minimum, the back buffer still keeps to it.
        _graphics.PreferredBackBufferWidth = Math.Max(bounds.Width, MinWindowWidth);
        _graphics.PreferredBackBufferHeight = Math.Max(bounds.Height, MinWindowHeight);
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private void ToggleFullScreen()
    {
        _graphics.ToggleFullScreen();
        Host.Log.Info(_graphics.IsFullScreen ? "full screen" : "windowed");
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _target?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _host?.Dispose();
            _host = null;
        }
        base.Dispose(disposing);
    }
}
