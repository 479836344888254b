namespace Desktop.Tests;

/// <summary>Which start-up profile a start takes: the data folder's own, or the one shipped beside the executable.</summary>
public sealed class JitProfileTests : IDisposable
{
    private const string Build = "this-build";
    private readonly string _data = Directory.CreateTempSubdirectory("jit-profile-data-").FullName;
    private readonly string _shipped = Directory.CreateTempSubdirectory("jit-profile-shipped-").FullName;

    public void Dispose()
    {
        Directory.Delete(_data, true);
        Directory.Delete(_shipped, true);
    }

    private string Profile => Path.Combine(_data, JitProfile.FileName);
    private string Stamp => Profile + JitProfile.BuildSuffix;

    [Theory]
    // folder's profile, the build that recorded it, shipped profile → taken, the profile the start uses
    [InlineData(null, null, "shipped", true, "shipped")] // the first start after an install
    [InlineData("own", Build, "shipped", false, "own")] // the folder's is this build's own: better fitted to this player
    [InlineData("old", "last-build", "shipped", true, "shipped")] // the first start after an update
    [InlineData("old", null, "shipped", true, "shipped")] // recorded before builds were noted
    [InlineData(null, Build, "shipped", true, "shipped")] // the folder's was deleted
    [InlineData("old", "last-build", null, false, "old")] // a build with none of its own keeps what there is
    [InlineData(null, null, null, false, null)]
    public void A_start_takes_the_shipped_profile_when_the_folder_has_none_of_this_build(string? own, string? recordedBy, string? shipped, bool taken, string? used)
    {
        if (own != null) File.WriteAllText(Profile, own);
        if (recordedBy != null) File.WriteAllText(Stamp, recordedBy);
        if (shipped != null) File.WriteAllText(Path.Combine(_shipped, JitProfile.FileName), shipped);

        Assert.Equal(taken, JitProfile.TakeShipped(_data, JitProfile.FileName, _shipped, Build));

        Assert.Equal(used, File.Exists(Profile) ? File.ReadAllText(Profile) : null);
        // What this run records is noted as this build's, so the next start keeps it.
        Assert.Equal(Build, File.ReadAllText(Stamp));
        Assert.False(JitProfile.TakeShipped(_data, JitProfile.FileName, _shipped, Build));
        Assert.DoesNotContain(Directory.GetFiles(_data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    // the folder's profile, shipped profile, the run reached its title → the profile the next start plays
    [InlineData("good", null, false, "good")] // closed or killed at its first moments: its short profile is dropped
    [InlineData("good", null, true, "run")] // a run that reached its title is recorded over the one it started with
    [InlineData(null, "shipped", false, "shipped")] // the first start after an install, closed at once: the shipped one again
    [InlineData(null, "shipped", true, "run")]
    [InlineData(null, null, false, "run")] // nothing to go back to: even a short profile beats none
    public void A_run_that_ends_before_its_title_leaves_the_profile_it_started_with(string? own, string? shipped, bool titleReached, string used)
    {
        if (own != null)
        {
            File.WriteAllText(Profile, own);
            File.WriteAllText(Stamp, Build);
        }
        if (shipped != null) File.WriteAllText(Path.Combine(_shipped, JitProfile.FileName), shipped);

        JitProfile.Prepare(_data, JitProfile.FileName, _shipped, Build);
        // What the runtime writes as the process ends.
        File.WriteAllText(Profile, "run");
        if (titleReached) JitProfile.TitleReached(_data);
        JitProfile.Prepare(_data, JitProfile.FileName, _shipped, Build);

        Assert.Equal(used, File.ReadAllText(Profile));
        Assert.DoesNotContain(Directory.GetFiles(_data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Reaching_the_title_accepts_the_server_childs_profile_too()
    {
        string server = Path.Combine(_data, JitProfile.ServerFileName);
        File.WriteAllText(server, "good");
        JitProfile.Prepare(_data, JitProfile.ServerFileName, _shipped, Build);
        File.WriteAllText(server, "run");

        JitProfile.TitleReached(_data);
        JitProfile.Prepare(_data, JitProfile.ServerFileName, _shipped, Build);

        Assert.Equal("run", File.ReadAllText(server));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_profile_only_loses_the_head_start()
    {
        File.WriteAllText(Path.Combine(_shipped, JitProfile.FileName), "shipped");
        Directory.CreateDirectory(Profile);

        Assert.False(JitProfile.TakeShipped(_data, JitProfile.FileName, _shipped, Build));
        Assert.True(Directory.Exists(Profile));
        Assert.Empty(Directory.GetFiles(_data));
        JitProfile.Prepare(_data, JitProfile.FileName, _shipped, Build);
        JitProfile.TitleReached(_data);
        Assert.True(Directory.Exists(Profile));
    }
}
