/*
 * Checks how a web address is handed to the operating system's opener without starting a program.
 * StartInfoFor is pure, so each system can be tested on any machine, and a null result means the
 * address is refused. Open takes a start function, which the tests replace to record calls or to
 * throw.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Platform;
using Os = Engine.Platform.SystemUrlOpener.Os;

namespace Engine.Tests.Platform;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOs", "open")]
    public void The_address_is_one_argument_to_the_opener_and_no_shell_is_involved(string os, string program)
    {
        // Holds a space, quotes and shell characters. AbsoluteUri escapes the space as %20 and the
        // quote as %22, so the address stays one plain argument.
        var address = new Uri("https://example.org/a b?q=\"x\";rm -rf ~&y=`id`");

        var info = SystemUrlOpener.StartInfoFor(address, Enum.Parse<Os>(os))!;

        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal(address.AbsoluteUri, argument);
        Assert.DoesNotContain(' ', argument);
        Assert.DoesNotContain('"', argument);
        // ArgumentList and Arguments must not both be used, so the address may appear in the list
        // only.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void On_windows_the_address_goes_to_the_url_association()
    {
        var info = SystemUrlOpener.StartInfoFor(new Uri("http://example.org/"), Os.Windows)!;
        Assert.Equal("http://example.org/", info.FileName);
        // The address itself is the file name here, which works only when the Windows shell looks
        // up the program for it.
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:a@example.org")]
    [InlineData("relative/path")]
    public void Other_schemes_are_refused_with_a_log_line(string text)
    {
        var address = new Uri(text, UriKind.RelativeOrAbsolute);
        var log = new MemoryLog();
        var started = new List<ProcessStartInfo>();
        new SystemUrlOpener(log, i => { started.Add(i); return null; }).Open(address);

        foreach (var os in Enum.GetValues<Os>()) Assert.Null(SystemUrlOpener.StartInfoFor(address, os));
        Assert.Empty(started);
        Assert.True(log.Has("open address refused"));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new MemoryLog();
        // Process.Start throws this exception, with code 2, when the program does not exist.
        new SystemUrlOpener(log, _ => throw new Win32Exception(2, "No such file or directory")).Open(new Uri("https://example.org/"));
        Assert.Contains(log.Lines, l => l.StartsWith("E ") && l.Contains("No such file"));
    }
}
