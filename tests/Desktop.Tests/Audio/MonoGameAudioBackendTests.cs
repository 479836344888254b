/*
 * Plays short generated tones through the real MonoGame backend, on machines with or without a
 * sound device. A null from the first Play means there is no device; each test then checks the
 * silent behaviour and returns early. Otherwise the tests follow a clip's device effect: made at
 * the first Play, shared by later ones, and gone with its backend, after which the clip must be
 * decoded again.
 */
using Desktop.Audio;
using Engine.Audio;

namespace Desktop.Tests.Audio;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so these never overlap with others
/// in "window".
/// </summary>
[Collection("window")]
public class MonoGameAudioBackendTests
{
    private static AudioClip Tone(string name, int channels = 1)
    {
        // 4410 samples for each channel at 44100 a second make a tone of 0.1 seconds.
        var samples = new short[4410 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.06) * 8000);
        return new AudioClip(name, 44100, channels, samples);
    }

    [Fact]
    public void Plays_stops_and_reuses_the_prepared_clip_or_goes_silent_with_one_warning()
    {
        var log = new MemoryLog();
        using var backend = new MonoGameAudioBackend(log);
        var clip = Tone("se_tap");
        var voice = backend.Play(clip, loop: true, volume: 0.5f);
        if (voice == null)
        {
            // No sound device: silent from now on, and said once.
            Assert.True(backend.IsSilent);
            Assert.Null(backend.Play(Tone("bgm", channels: 2), loop: false, volume: 1));
            Assert.Single(log.Warnings);
            return;
        }

        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, voice.Volume, 3);
        voice.Volume = 2;
        // A volume above the range is brought down to 1 rather than refused.
        Assert.Equal(1f, voice.Volume, 3);
        voice.Pause();
        voice.Resume();
        var handle = clip.DeviceHandle;
        var second = backend.Play(clip, loop: false, volume: 1);
        Assert.NotNull(second);
        // The same handle after a second Play shows that the prepared effect was reused, not built
        // again.
        Assert.Same(handle, clip.DeviceHandle);
        voice.Stop();
        // Stopping a voice that has already stopped must do no harm.
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.NotNull(backend.Play(Tone("bgm", channels: 2), loop: false, volume: 1));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_clip_holds_no_samples_once_its_effect_is_made_and_plays_again_after_the_effect_is_gone()
    {
        var tone = Tone("se_tap");
        int decoded = 0;
        // Counts how often the backend needs the samples; each call hands out a fresh copy of the
        // tone's data.
        byte[] Decode() { decoded++; return tone.Pcm()!.ToArray(); }
        var clip = new AudioClip("se_tap", 44100, 1, tone.SampleCount, Decode);

        using (var backend = new MonoGameAudioBackend(new MemoryLog()))
        {
            if (backend.Play(clip, loop: false, volume: 1) == null)
            {
                // Silent machine: the samples of the one attempt are let go, and none are decoded after it.
                Assert.True(backend.IsSilent);
                Assert.Null(backend.Play(clip, loop: false, volume: 1));
                Assert.False(clip.HasPcm);
                // Two calls to Play but one decoding: once silent, the backend must not ask for
                // samples.
                Assert.Equal(1, decoded);
                return;
            }
            Assert.False(clip.HasPcm);
            // The length, 4410 / 44100 = 0.1, still has to be right after the samples are let go.
            Assert.Equal(0.1f, clip.Length, 3);
            Assert.NotNull(backend.Play(clip, loop: false, volume: 1));
            Assert.Equal(1, decoded);
        }

        // The first backend disposed the effect with itself; the next one decodes the clip again.
        var log = new MemoryLog();
        using var next = new MonoGameAudioBackend(log);
        Assert.NotNull(next.Play(clip, loop: false, volume: 1));
        // One decoding for each backend: the clip outlives the first and has to work with the
        // next.
        Assert.Equal(2, decoded);
        Assert.False(clip.HasPcm);
        Assert.Empty(log.Errors);
    }
}
