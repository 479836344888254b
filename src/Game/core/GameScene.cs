using Engine.Core;
using Engine.Layout;

namespace Game.Core;

/// <summary>Builds the game's one scene from the packaged layouts: the canvas, every layer and dialog, and the services.</summary>
public static class GameScene
{
    /// <summary>The scene's layout files, relative to the assets folder; loaded as one batch in file-name order.</summary>
    public const string LayoutFolder = "layouts/scene";

    public static LayoutResult Load(GameRuntime runtime) => Attach(runtime, Prepare(runtime));

    /// <summary>The scene's nodes built but not yet in it (see <see cref="LayoutLoader.Prepare"/>): the window builds them while it opens.</summary>
    public static LayoutBatch Prepare(GameRuntime runtime)
    {
        var loader = new LayoutLoader(LayoutOptions.FromAssets(runtime.Assets));
        loader.RegisterAssembly(typeof(Engine.UI.Canvas).Assembly);
        loader.RegisterAssembly(typeof(GameScene).Assembly);
        return loader.PrepareDirectory(runtime.Tree, Path.Combine(runtime.Assets.Root, LayoutFolder));
    }

    public static LayoutResult Attach(GameRuntime runtime, LayoutBatch batch)
    {
        var result = batch.Attach();
        result.LogErrors(runtime.Log);
        return result;
    }
}
