/*
 * Shares through a scripted sheet to check the one-second wait, the retries and the default text.
 */
using Game.Services;
using Game.Tests.Support;

namespace Game.Tests.Services;

public class ShareManagerTests
{
    [Fact]
    public void Sharing_waits_a_second_and_falls_back_to_the_text_alone()
    {
        using var g = AdFixture.Start();
        var sheet = AdFixture.Share(g);
        ShareManager.Instance!.Share("shared text");
        g.Seconds(0.95);
        Assert.Empty(sheet.Calls);
        g.Seconds(0.1);
        Assert.Equal(("shared text", (string?)"https://127.0.0.1:5443/store/app", true), sheet.Calls.Single());

        // Two scripted failures make one Share call try three times; the third try drops the link
        // and opens. Null text is replaced by the default sentence.
        sheet.FailNext(2);
        ShareManager.Instance.Share(null);
        g.Seconds(1.1);
        var tries = sheet.Calls.Skip(1).ToList();
        Assert.Equal(3, tries.Count);
        Assert.Null(tries[2].Link);
        Assert.True(tries[2].Opened);
        Assert.StartsWith(ShareManager.DefaultSentence + "\t #", tries[2].Text);
    }
}
