namespace Desktop.Tests.Window;

/// <summary>The start-up profile a run leaves for the next start, in the built game.</summary>
[Collection("window")]
public sealed class StartProfileTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-profile-").FullName;

    private string Data => Path.Combine(_dir, "data");
    private string Profile => Path.Combine(Data, JitProfile.FileName);

    [WindowFact]
    public void A_run_that_leaves_before_its_title_does_not_replace_the_profile_of_one_that_reached_it()
    {
        var (code, output) = DesktopProcess.Run("--seconds", "2.5", "--data-dir", Data);
        Assert.True(code == 0, output);
        byte[] good = File.ReadAllBytes(Profile);

        // The content never comes, so the title never does; the player leaves, and the run records what it ran.
        using (var offline = new RunningGame("--data-dir", Data, "--content-url", "https://127.0.0.1:9/content.json"))
        {
            Assert.True(offline.WaitFor("S3 Download Failure", StartTimeout), offline.Output);
            offline.Signal(15);
            Assert.Equal(143, offline.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
        }
        Assert.NotEqual(good, File.ReadAllBytes(Profile));

        // The next start plays the profile of the run that reached its title (killed once its log's first line,
        // written after the choice, is there, it writes nothing).
        File.Delete(Path.Combine(Data, "game.log"));
        using (var next = new RunningGame("--data-dir", Data))
        {
            Assert.True(next.WaitFor(Engine.Platform.ProgramVersion.Title, StartTimeout), next.Output);
            next.Signal(9);
            next.WaitForExit(TimeSpan.FromSeconds(30));
        }
        Assert.Equal(good, File.ReadAllBytes(Profile));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A child still closing its files; the temp folder is cleaned later.
        }
    }
}
