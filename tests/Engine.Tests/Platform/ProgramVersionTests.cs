/*
 * Checks that the version text shows the part after the plus sign in brackets, cut to seven
 * characters, and copes with a missing version.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class ProgramVersionTests
{
    [Theory]
    [InlineData("1.0.0+d3c5c6c5b9efe9027cf30e3c33fa0c5f114ec79e", "1.0.0 (d3c5c6c)")]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0+abc", "1.2.0 (abc)")]
    [InlineData(null, "unknown version")]
    public void The_version_shows_the_commit_it_was_built_from_in_short(string? informational, string shown) =>
        Assert.Equal(shown, ProgramVersion.Describe(informational));
}
