/*
 * Runs the small effects of the game one at a time: particle bursts, a pulsing icon, a picture
 * flip, a blinking text, the music switches and the page flicks. Each test starts its own fixture,
 * reaches the game through the static Instance of a manager, then moves time on with Frame or
 * Seconds and reads the nodes. The fixture has to be started before an Instance is read. Animated
 * components are added to a bare node, which then joins OverUI, so their starting values are set
 * before the scene sees them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Screens;
using Game.Services;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Screens;

public class EffectsTests
{
    [Fact]
    public void Two_bursts_that_end_in_the_same_frame_side_by_side_are_swept_in_two_frames()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var particles = ParticleManager.Instance!;
        var a = particles.PlayParticle("clear", Vector3.Zero, 1f)!;
        var b = particles.PlayParticle("clear", Vector3.Zero, 0.5f)!;
        var c = particles.PlayParticle("clear", Vector3.Zero, 1f)!;
        // The last argument scales the node evenly on three axes: 0.5 gives (0.5, 0.5, 0.5).
        Assert.Equal(new Vector3(0.5f), b.Node.Rect.LocalScale);

        // The second and third stop together; the sweep skips the entry that slides into a freed place.
        b.Stop();
        c.Stop();
        g.Frame();
        // The list was a, b, c. Taking b out of index 1 moves c there while the sweep goes on to
        // index 2, so c stays listed for one more frame although it has stopped.
        Assert.Equal(new[] { a, c }, particles.CheckParticleList);
        Assert.True(b.Node.IsDestroyed);
        g.Frame();
        Assert.Equal(new[] { a }, particles.CheckParticleList);
        Assert.True(c.Node.IsDestroyed);
    }

    [Fact]
    public void An_effect_that_was_not_preloaded_is_refused_with_a_log_line()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        Assert.Null(ParticleManager.Instance!.PlayParticle("smoke", Vector3.Zero, 1f));
        Assert.True(g.Log.Has("particle not preloaded: smoke"));
        // The cache does hold "clear", so the refusal comes from the unknown name and not from an
        // empty cache.
        Assert.Contains("clear", ParticleManager.Instance.ParticleCaches.Keys);
    }

    [Fact]
    public void A_pulsing_icon_starts_again_from_its_first_scale_when_shown_again()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var node = new Node("icon");
        node.Rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var pulse = new IconAnimation { _addScale = 0.2f, _motionTime = 1f, EaseType = Ease.Linear, _loopType = LoopType.Yoyo };
        node.AddComponent(pulse);
        g.Node("OverUI").AddChild(node);

        g.Seconds(0.5);
        // Linear motion from 0.8 towards 0.8 + 0.2 stands at 0.9 halfway through its second; the
        // range allows 0.05 on each side.
        Assert.InRange(node.Rect.LocalScale.X, 0.85f, 0.95f);
        node.SetActive(false);
        g.Seconds(0.3);
        // Taken 0.3 seconds after the node went inactive, so the comparison below shows that an
        // inactive node does not move, whatever scale it was left at.
        var stopped = node.Rect.LocalScale;
        g.Seconds(0.3);
        Assert.Equal(stopped, node.Rect.LocalScale);

        node.SetActive(true);
        // No frame runs between the activation and this check, so the reset has to happen inside
        // SetActive.
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), node.Rect.LocalScale);
        g.Seconds(1);
        // One full second ends at the far side of the yoyo, 0.8 + 0.2 = 1.0. Z began at 1 and must
        // still be 1, so the added scale leaves that axis alone.
        Assert.Equal(1.0f, node.Rect.LocalScale.X, 2);
        Assert.Equal(1f, node.Rect.LocalScale.Z);
    }

    [Fact]
    public void A_four_picture_flip_reaches_the_last_picture_only_at_the_end_of_each_loop()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var pictures = Enumerable.Range(0, 4).Select(i => new Sprite(Texture.Empty("p" + i), "p" + i)).ToArray();
        var node = new Node("circle");
        var image = node.AddComponent<Image>();
        var flip = new SpriteAnimation { _answerCircleList = pictures, _motionTime = 1f, EaseType = Ease.Linear, _motionCount = 2 };
        node.AddComponent(flip);
        g.Node("OverUI").AddChild(node);

        var seen = new List<int>();
        // The 120 frames have to cover both one-second loops exactly. The last one must land on
        // the end of the second loop, or index 3 would be counted once and the final picture would
        // differ.
        for (int f = 0; f < 120; f++)
        {
            g.Frame();
            seen.Add(flip.ShownIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Distinct().OrderBy(i => i));
        // Index 3 shows for one frame per loop: the frame that lands on the loop's end.
        Assert.Equal(2, seen.Count(i => i == 3));
        Assert.Same(pictures[3], image.Sprite);

        node.SetActive(false);
        // Going inactive puts the first picture back at once, without a frame in between.
        Assert.Same(pictures[0], image.Sprite);
    }

    [Fact]
    public void A_blinking_text_fades_out_and_starts_again_from_its_own_alpha()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var node = new Node("blink");
        var text = node.AddComponent<Text>();
        // An alpha below 1 shows that the fade starts from the text's own value: a fade from 1
        // would miss the ranges below.
        text.Color = text.Color.WithAlpha(0.8f);
        node.AddComponent<TextEffect>();
        g.Node("OverUI").AddChild(node);

        g.Seconds(0.75);
        // Half of 0.8 is 0.4, the middle of this range.
        Assert.InRange(text.Alpha, 0.3f, 0.5f);
        g.Seconds(0.75);
        // With 1.5 seconds gone, two more frames carry the text past its restart, so the alpha is
        // back at 0.8 or just under it.
        g.Frames(2);
        Assert.InRange(text.Alpha, 0.75f, 0.8f);
    }

    [Fact]
    public void The_title_music_switch_silences_everything_and_changes_the_picture()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var top = (TopLayer)LayerManager.Instance!.GetLayer("TopLayer")!;
        var button = g.Node("TopLayer/btn_music").GetComponent<Image>()!;
        var sound = SoundManager.Instance!;
        top.IsBGM = true;
        // A playing source can be in either list, so both are searched.
        Assert.Contains(sound.playingAudioSources.Concat(sound.loopingAudioSources), p => p.soundInfo.id == "bgk_music");

        g.Tap("TopLayer/btn_music");

        Assert.False(g.Game.IsBGM);
        // One tap on the music button has to turn off the sound effects too.
        Assert.False(sound.IsMusicOn);
        Assert.False(sound.IsSoundEffectsOn);
        Assert.Same(top._bgmOff, button.Sprite);
        // An entry may stay listed after it was silenced, so the check also asks whether it is
        // still playing.
        Assert.DoesNotContain(sound.playingAudioSources.Concat(sound.loopingAudioSources), p => p.soundInfo.id == "bgk_music" && p.audioSource.IsPlaying);

        g.Tap("TopLayer/btn_music");
        Assert.True(g.Game.IsBGM);
        Assert.Same(top._bgmOn, button.Sprite);
        Assert.Contains(sound.playingAudioSources.Concat(sound.loopingAudioSources), p => p.soundInfo.id == "bgk_music" && p.audioSource.IsPlaying);
    }

    [Fact]
    public void The_title_music_button_shows_a_switch_turned_in_the_settings()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var top = (TopLayer)LayerManager.Instance!.GetLayer("TopLayer")!;
        var button = g.Node("TopLayer/btn_music").GetComponent<Image>()!;
        Assert.Same(top._bgmOn, button.Sprite);

        // Each 0.6 second wait below outlasts this half second, so the dialog has time to open and
        // to close.
        UIManager.Instance!.DialogDispTime = 0.5f;
        UIManager.Instance.ShowDialog("ConfigDialog");
        g.Seconds(0.6);
        g.Tap("ConfigDialog/btn_music");
        g.Tap("ConfigDialog/btn_close");
        g.Seconds(0.6);

        Assert.False(g.Game.IsBGM);
        Assert.Same(top._bgmOff, button.Sprite);
        g.Tap("TopLayer/btn_music");
        Assert.Same(top._bgmOn, button.Sprite);
        // The settings dialog is closed by now, yet its button must follow a switch turned on the
        // title. The two buttons are kept alike in both directions.
        Assert.Same(((Game.Services.ConfigDialog)UIManager.Instance.GetDialog("ConfigDialog")!)._bgmOn, g.Node("ConfigDialog/btn_music").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Flicks_on_the_case_lists_stop_at_the_first_and_the_last_page()
    {
        using var g = FlowFixture.Started(FlowFixture.Content(1));
        var lists = (ListLayer)LayerManager.Instance!.GetLayer("ListLayer")!;
        var ui = UIManager.Instance!;
        g.Enter("ListLayer");

        // A right flick goes back a page and a left flick goes on. On page 1 there is nothing to
        // go back to, so the page stays.
        lists.FlickRightCallback();
        Assert.Equal(1, ui.NowPage);
        // Five flicks from page 1 get no further than page 6, so this needs a MaxPage of 6 or
        // less; with fewer pages the surplus flicks must be ignored.
        for (int i = 0; i < 5; i++) lists.FlickLeftCallback();
        Assert.Equal(ui.MaxPage, ui.NowPage);
        lists.FlickRightCallback();
        Assert.Equal(ui.MaxPage - 1, ui.NowPage);

        g.Tap("ListLayer/SuspectList");
        // The tap has to move the stored selection and both highlights together.
        Assert.Equal(Game.UI.DialogType.Suspect, lists._selectDialog);
        Assert.True(g.Node("ListLayer/SuspectList/selected").ActiveSelf);
        Assert.False(g.Node("ListLayer/CaseList/selected").ActiveSelf);
    }
}
