/*
 * Runs the built ContentServer.dll in a process of its own and watches it through its redirected
 * streams, its exit code and HTTPS. One test reads the child's output up to the ready line, takes
 * the port and certificate from it, fetches a document and then closes the child's input to end
 * it. The other passes a port that is no number and expects a failure message and exit code 2.
 * Both work under one temporary root, which Dispose removes.
 */
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;

namespace ContentServer.Tests;

/// <summary>The server as a game's child process: what it says on its output, and that the end of its input ends it.</summary>
public sealed class ChildServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-server-child-").FullName;

    private Process Start(params string[] args)
    {
        // DOTNET_HOST_PATH, where set, gives the dotnet executable already in use; without it,
        // dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"));
        info.ArgumentList.Add(ContentServerChild.Flag);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public async Task It_says_its_port_and_certificate_serves_with_that_certificate_and_ends_with_its_input()
    {
        var content = Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "content.json"), ServerFixture.ContentJson);
        using var child = Start("--content-dir", content, "--data-dir", Path.Combine(_root, "data"), "--port", "0");

        // Lines before the ready line are kept, so that a child that dies early, which ends the
        // stream with null, shows its output in the failed assertion.
        string? line;
        var lines = new List<string>();
        while ((line = await child.StandardOutput.ReadLineAsync()) != null && !line.StartsWith(ContentServerChild.Ready + " ", StringComparison.Ordinal)) lines.Add(line);
        Assert.True(line != null, string.Join("\n", lines));
        Assert.Contains(lines, l => l.StartsWith("info content server: serving", StringComparison.Ordinal));
        // Split at spaces, the ready line gives the marker at 0, the port at 1 and the Base64
        // certificate at 2.
        string[] parts = line.Split(' ');
        var certificate = X509CertificateLoader.LoadCertificate(Convert.FromBase64String(parts[2]));
        Assert.False(certificate.HasPrivateKey);

        using (var client = ServerFixture.PinnedClient(certificate))
            Assert.Equal(ServerFixture.ContentJson, await client.GetStringAsync($"https://127.0.0.1:{parts[1]}/content.json"));

        // The input has to be closed before the rest is read: ReadToEndAsync returns only when the
        // child's output ends, which here waits on that close.
        child.StandardInput.Close();
        string rest = await child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(20)), "the server did not end with its input");
        Assert.Equal(0, child.ExitCode);
        // Trim drops the final newline, so [^1] is the last line with text, such as "peak 123".
        Assert.Matches(@"^peak \d+$", rest.Trim().Split('\n')[^1]);
    }

    [Fact]
    public async Task Options_it_cannot_use_are_said_in_one_line_and_it_ends()
    {
        using var child = Start("--port", "http", "--data-dir", _root);
        string output = await child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Equal(2, child.ExitCode);
        Assert.StartsWith(ContentServerChild.Failed + " ", output, StringComparison.Ordinal);
        Assert.Contains("cannot use '--port http'", output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
