/*
 * Runs the build on the repository at or above the given or current folder, and exits with 0 when
 * Run returns 0, 1 when it returns anything else and 2 when no repository is found.
 */
using AssetBuilder;

var layout = RepoLayout.Find(args.Length > 0 ? args[0] : Directory.GetCurrentDirectory());
if (layout == null)
{
    Console.Error.WriteLine("run from inside the repository, or pass its root");
    return 2;
}
return new AssetBuild(layout, Console.Out).Run() == 0 ? 0 : 1;
