using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Core;
using NetArchTest.Rules;

namespace Game.Tests;

/// <summary>
/// The rooms of the game import one way: a type uses its own floor and the floors under it, never one above
/// (docs/arch/floors.md draws them). The few imports upward that are left are named below, each with its reason.
/// </summary>
public class FloorsTests
{
    /// <summary>The namespaces of src/Game, lowest floor first.</summary>
    public static readonly string[] Floors =
        ["Game.Core", "Game.UI", "Game.Content", "Game.Services", "Game.Ads", "Game.Hints", "Game.Play", "Game.Screens"];

    // A type and the floor above its own that it still imports. Mend one and its line goes too.
    private static readonly Dictionary<(string Type, string Floor), string> Exceptions = new()
    {
        [("Game.Core.GameManager", "Game.UI")] = "the start-up builds the screen managers once the save is read, and the banners note the screen they were put up on",
        [("Game.Core.GameManager", "Game.Content")] = "the progress counts the cases of the loaded content and the ad counters read its status record",
        [("Game.Core.GameManager", "Game.Services")] = "the start-up builds the sound and the effects",
        [("Game.Core.GameManager", "Game.Ads")] = "the start-up builds the ad managers, and the banner and trap calls the screens make go through it",
    };

    private static readonly Assembly GameAssembly = typeof(GameManager).Assembly;

    /// <summary>Every type (nested ones counted as their outer type) that imports a floor above its own, with what it imports.</summary>
    public static List<(string Type, string Floor, string What)> UpwardImports(Assembly assembly)
    {
        var found = new List<(string, string, string)>();
        for (int own = 0; own < Floors.Length; own++)
            for (int above = own + 1; above < Floors.Length; above++)
            {
                var result = Types.InAssembly(assembly).That().ResideInNamespace(Floors[own])
                    .ShouldNot().HaveDependencyOnAny(Floors[above]).GetResult();
                foreach (var type in result.FailingTypes ?? [])
                    found.Add((type.FullName.Split('/', '+')[0], Floors[above], type.Explanation));
            }
        return found.DistinctBy(f => (f.Item1, f.Item2)).ToList();
    }

    [Fact]
    public void No_type_imports_a_floor_above_its_own_but_the_named_exceptions()
    {
        var found = UpwardImports(GameAssembly);
        var upward = found.Where(f => !Exceptions.ContainsKey((f.Type, f.Floor))).Select(f => $"{f.Type} imports {f.Floor}: {f.What}").ToList();
        Assert.True(upward.Count == 0, "imports upward:\n" + string.Join("\n", upward));
        // An exception mended leaves the list, so the list keeps saying what is left.
        var mended = Exceptions.Keys.Where(k => !found.Any(f => (f.Type, f.Floor) == k)).Select(k => $"{k.Type} -> {k.Floor}").ToList();
        Assert.True(mended.Count == 0, "no longer imported, take off the exceptions:\n" + string.Join("\n", mended));
    }

    [Fact]
    public void Every_type_of_the_game_stands_on_a_floor()
    {
        var outside = GameAssembly.GetTypes()
            .Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !Floors.Contains(t.Namespace))
            .Select(t => t.FullName);
        Assert.Empty(outside);
    }
}
