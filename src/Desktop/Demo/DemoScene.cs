/*
 * Reads the layout files from the assets' layouts folder, loads them into the runtime's tree in
 * one batch and puts a DemoDialog on Canvas/Demo. Read failures and loader errors go to the log.
 */
using Engine.Core;
using Engine.Layout;

namespace Desktop.Demo;

/// <summary>What the window shows until the game's own start-up is plugged into the host: the demo layout and its dialog.</summary>
public static class DemoScene
{
    public static readonly string[] Files = ["canvas.json", "demo.json"];

    public static void Load(GameRuntime runtime)
    {
        var dir = Path.Combine(runtime.Assets.Root, "layouts");
        var files = new List<(string, string)>();
        foreach (var name in Files)
        {
            try
            {
                files.Add((name, File.ReadAllText(Path.Combine(dir, name))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file is left out of the batch and the loop goes on with the next.
                runtime.Log.Error($"demo layout {name} cannot be read: {e.Message}");
            }
        }
        var result = new LayoutLoader(LayoutOptions.FromAssets(runtime.Assets)).LoadAll(runtime.Tree, files);
        result.LogErrors(runtime.Log);

        var demo = runtime.Tree.FindByPath("Canvas/Demo");
        if (demo == null)
        {
            runtime.Log.Error("the demo layout did not load; the window stays empty");
            return;
        }
        // Added last, because DemoDialog finds its nodes by name and needs them in the tree.
        demo.AddComponent<DemoDialog>();
    }
}
