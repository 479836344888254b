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

    [Fact]
    public void A_folder_that_cannot_take_the_profile_only_loses_the_head_start()
    {
        File.WriteAllText(Path.Combine(_shipped, JitProfile.FileName), "shipped");
        Directory.CreateDirectory(Profile);

        Assert.False(JitProfile.TakeShipped(_data, JitProfile.FileName, _shipped, Build));
        Assert.True(Directory.Exists(Profile));
        Assert.Empty(Directory.GetFiles(_data));
    }
}
