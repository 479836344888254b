using Desktop.Rendering;
using Desktop.Tests.Window;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A bare window that draws given draw lists with the game's renderer into the canvas render target and
/// keeps the pixels (RGBA, rows from the top). All GL work happens inside <see cref="Render"/>, on one thread.
/// </summary>
public sealed class RenderHarness : Microsoft.Xna.Framework.Game
{
    private readonly IReadOnlyList<DrawList> _lists;
    private readonly Action<CanvasRenderer, int>? _before;
    private readonly GraphicsDeviceManager _graphics;

    private RenderHarness(IReadOnlyList<DrawList> lists, Action<CanvasRenderer, int>? before)
    {
        _lists = lists;
        _before = before;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 375, PreferredBackBufferHeight = 667 };
    }

    public List<byte[]> Pixels { get; } = new();

    /// <param name="before">called with the renderer and the list's index before each list is drawn</param>
    public static List<byte[]> Render(IReadOnlyList<DrawList> lists, Action<CanvasRenderer, int>? before = null)
    {
        NativeEnvironment.UseOffscreenVideoWhenHeadless();
        using var game = new RenderHarness(lists, before);
        game.RunOneFrame();
        return game.Pixels;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (Pixels.Count > 0) return;
        var log = new MemoryLog();
        var font = MappedFontSource.Open(Path.Combine(AppContext.BaseDirectory, "assets", GameHost.FontPath), log);
        using var renderer = new CanvasRenderer(GraphicsDevice, font, log);
        using var target = new RenderTarget2D(GraphicsDevice, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight);
        for (int i = 0; i < _lists.Count; i++)
        {
            var list = _lists[i];
            _before?.Invoke(renderer, i);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            renderer.Render(list);
            GraphicsDevice.SetRenderTarget(null);
            var data = new byte[target.Width * target.Height * 4];
            target.GetData(data);
            Pixels.Add(data);
        }
    }
}
