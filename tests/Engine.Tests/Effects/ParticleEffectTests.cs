/*
 * Checks how ParticleEffect.Parse turns JSON into an effect: the shipped clear.json must read
 * without error, loose but valid input is normalised, and bad input gives null with a reason.
 * RepoRoot finds the shipped file by climbing three folders from this source file's compile-time
 * path, so moving the file to another depth breaks that test.
 */
using System.Runtime.CompilerServices;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleEffectTests
{
    [Fact]
    public void The_clear_effect_in_the_package_reads_cleanly()
    {
        var path = Path.Combine(RepoRoot(), "assets", "effects", "clear.json");
        var effect = ParticleEffect.Parse(File.ReadAllText(path), out var error);
        Assert.Null(error);
        Assert.NotNull(effect);
        Assert.Equal(4, effect.Colors.Count);
        Assert.True(effect.Count > 0);
        Assert.True(effect.Origin.Y > 0);
    }

    [Fact]
    public void Keys_match_without_case_ranges_take_one_or_two_numbers_and_missing_keys_keep_defaults()
    {
        // The reversed lifetime [2, 1] comes back as 1 to 2, and the single speed 50 as a fixed
        // range. The colour's last pair, 80 in hex, is 128 of 255, about 0.5 alpha.
        var effect = ParticleEffect.Parse("""{"COUNT": 3, "lifetime": [2, 1], "speed": [50], "unknown": true, "colors": ["#FF000080"]}""", out var error);
        Assert.Null(error);
        Assert.NotNull(effect);
        Assert.Equal(3, effect.Count);
        Assert.Equal(new FloatRange(1, 2), effect.Lifetime);
        Assert.Equal(FloatRange.Fixed(50), effect.Speed);
        Assert.Equal(new FloatRange(0, 360), effect.Angle);
        Assert.Equal(0.5f, effect.Colors[0].A, 2);
        Assert.Null(effect.SpritePath);
    }

    // Builds may put the binaries anywhere; the source file knows where the repository is.
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// Count has an upper limit as well as a lower one, and a lifetime may not start at 0. The
    /// reason names the key at fault, or for a bad colour the value itself.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{ not json", "")]
    [InlineData("""{"count": "many"}""", "")]
    [InlineData("""{"count": -1}""", "count")]
    [InlineData("""{"count": 100000}""", "count")]
    [InlineData("""{"lifetime": [0, 1]}""", "lifetime")]
    [InlineData("""{"speed": [1, 2, 3]}""", "speed")]
    [InlineData("""{"origin": [1]}""", "origin")]
    [InlineData("""{"colors": ["red"]}""", "red")]
    [InlineData("""{"fadeOut": 2}""", "fadeOut")]
    public void Bad_input_gives_null_and_a_reason(string json, string mentioned)
    {
        Assert.Null(ParticleEffect.Parse(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(mentioned, error);
    }
}
