/*
 * Opens the settings dialog in a running game and follows its music, share and close buttons
 * through to the managers they drive.
 */
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Services;

public class ConfigDialogTests
{
    [Fact]
    public void The_settings_dialog_switches_music_and_effects_together_and_shares_the_current_question()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        var sound = SoundManager.Instance!;
        gm.SelectStageNumber = 1;
        gm.CurrentSection = 2;
        UIManager.Instance!.DialogDispTime = 0.5f;
        UIManager.Instance.ShowDialog("ConfigDialog");
        // Outlasts the 0.5 s opening time set above, so the buttons are in place before the taps.
        g.Seconds(0.6);
        var config = (ConfigDialog)UIManager.Instance.GetDialog("ConfigDialog")!;
        var stageName = Game.Content.RemoteDataManager.GetData()![1].StageName;
        Assert.Contains(stageName, config._shareText);
        // CurrentSection counts from zero, so 2 reads as question 3 in the text.
        Assert.Contains("第3問", config._shareText);

        g.Tap("ConfigDialog/btn_music");
        Assert.False(gm.IsBGM);
        Assert.False(sound.IsMusicOn);
        Assert.False(sound.IsSoundEffectsOn);
        Assert.Same(config._bgmOff, g.Node("ConfigDialog/btn_music").GetComponent<Engine.UI.Image>()!.Sprite);
        g.Tap("ConfigDialog/btn_music");
        Assert.True(sound.IsMusicOn && sound.IsSoundEffectsOn);

        g.Tap("ConfigDialog/btn_share");
        g.Seconds(1.1);
        Assert.Equal(config._shareText, AdFixture.Share(g).Calls.Single().Text);

        // Cleared by hand so that its return to true can only come from the close, which takes
        // effect between 0.4 s and 0.6 s after the tap.
        gm.isPlaying = false;
        g.Tap("ConfigDialog/btn_close");
        g.Seconds(0.4);
        Assert.False(gm.isPlaying);
        g.Seconds(0.2);
        Assert.True(gm.isPlaying);
    }
}
