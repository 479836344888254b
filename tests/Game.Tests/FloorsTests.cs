using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Core;
using NetArchTest.Rules;

namespace Game.Tests;

/// <summary>
/// The rooms of the game import one way: a type uses its own floor and the floors under it, never one above
/// (docs/arch/floors.md draws them). Where a lower floor must reach a higher one, it names an interface or takes a
/// callback of its own floor, which the higher one fills.
/// </summary>
public class FloorsTests
{
    /// <summary>The namespaces of src/Game, lowest floor first.</summary>
    public static readonly string[] Floors =
        ["Game.Core", "Game.UI", "Game.Content", "Game.Services", "Game.Ads", "Game.Hints", "Game.Play", "Game.Screens", "Game.Start"];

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
    public void No_type_imports_a_floor_above_its_own()
    {
        var upward = UpwardImports(GameAssembly).Select(f => $"{f.Type} imports {f.Floor}: {f.What}").ToList();
        Assert.True(upward.Count == 0, "imports upward:\n" + string.Join("\n", upward));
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
