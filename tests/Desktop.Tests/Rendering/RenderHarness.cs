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
    private readonly GraphicsDeviceManager _graphics;

    private RenderHarness(IReadOnlyList<DrawList> lists)
    {
        _lists = lists;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 375, PreferredBackBufferHeight = 667 };
    }

    public List<byte[]> Pixels { get; } = new();

    public static List<byte[]> Render(IReadOnlyList<DrawList> lists)
    {
        NativeEnvironment.UseOffscreenVideoWhenHeadless();
        using var game = new RenderHarness(lists);
        game.RunOneFrame();
        return game.Pixels;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (Pixels.Count > 0) return;
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", GameHost.FontPath));
        using var renderer = new CanvasRenderer(GraphicsDevice, font, new MemoryLog());
        using var target = new RenderTarget2D(GraphicsDevice, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight);
        foreach (var list in _lists)
        {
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
