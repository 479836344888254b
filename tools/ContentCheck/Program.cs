/*
 * Checks one content document against the packaged pictures and prints each problem, then a
 * summary line. Exit code 0 means no problems were found; 1 covers missing arguments, an
 * unreadable file and reported problems alike.
 */
using ContentCheck;

string? file = null;
string? assets = null;
int slots = ContentChecker.DefaultWordSlots;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--assets" when i + 1 < args.Length:
            assets = args[++i];
            break;
        case "--slots" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
            slots = n;
            i++;
            break;
        default:
            file = args[i];
            break;
    }
}

if (file == null)
{
    Console.Error.WriteLine("usage: ContentCheck FILE [--assets DIR] [--slots N]");
    return 1;
}

string json;
try
{
    json = File.ReadAllText(file);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{file}: cannot read: {e.Message}");
    return 1;
}

// A bare file name has no directory part, so the path is made full before its folder is taken as
// the starting point.
assets ??= AssetsFolder.Near(Path.GetDirectoryName(Path.GetFullPath(file))!) ?? "assets";
var problems = new ContentChecker(new PictureCatalog(assets), slots).Check(json);
foreach (var problem in problems)
    Console.WriteLine(problem);
Console.WriteLine(problems.Count == 0 ? $"{file}: ok" : $"{file}: {problems.Count} problem(s)");
return problems.Count == 0 ? 0 : 1;
