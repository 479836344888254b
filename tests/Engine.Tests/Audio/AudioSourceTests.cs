/*
 * Checks how an AudioSource keeps time, pauses, restarts and follows its output device, on a clock
 * that moves only when stepped. Each test builds a GameRuntime over a temporary folder, gets a
 * source from rt.Audio, and advances time with Frames in steps of one sixtieth of a second.
 * FakeBackend and FakeVoice record what the engine asks of a device, and MemoryLog holds the
 * warnings.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audio-test-").FullName;
    private readonly MemoryLog _log = new();
    private GameRuntime? _runtime;

    /// <summary>
    /// xUnit makes a new instance for each test, so folder, log and runtime are not shared. The
    /// runtime is disposed first because the folder it works in is deleted next.
    /// </summary>
    public void Dispose()
    {
        _runtime?.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Keeps the runtime in _runtime for Dispose. A second call would replace the first, so call it
    /// once per test.
    /// </summary>
    private GameRuntime Runtime(IAudioBackend? backend = null) =>
        _runtime = new GameRuntime(new RuntimeOptions { AssetsRoot = _dir, DataDir = _dir, Log = _log, AudioBackend = backend });

    /// <summary>
    /// Zeroed mono samples whose count sets the length: 0.5 seconds at rate 1000 is 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("jingle", rate, 1, new short[(int)(seconds * rate)]);

    private static AudioSource Source(GameRuntime rt, AudioClip? clip, bool loop = false)
    {
        var parent = rt.Tree.AddRoot(new Node("SoundManager"));
        var source = rt.Audio.CreateSource(parent, "sound_test");
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    private static void Frames(GameRuntime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Step(TimeSpan.FromSeconds(1.0 / 60));
    }

    [Fact]
    public void A_silent_clip_plays_for_its_length_on_the_stepped_clock()
    {
        var rt = Runtime();
        var source = Source(rt, Clip(1f));
        Frames(rt, 3);

        source.Play();
        Assert.True(source.IsPlaying);
        // 30 steps are 0.5 seconds. 29 more make 59, still inside the one-second clip, and the
        // sixtieth ends it and returns Time to 0.
        Frames(rt, 30);
        Assert.Equal(0.5f, source.Time, 3);
        Frames(rt, 29);
        Assert.True(source.IsPlaying);
        Frames(rt, 1);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, rt.Audio.ActiveSources);
        Assert.Equal("sound_test", source.Node.Name);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var rt = Runtime();
        var source = Source(rt, Clip(1f), loop: true);
        source.Play();

        // 150 steps are 2.5 seconds, so the one-second clip has wrapped twice and stands at 0.5.
        Frames(rt, 150);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_while_it_waits_then_plays_its_length()
    {
        var backend = new SilentAudioBackend();
        var rt = Runtime(backend);
        var source = Source(rt, Clip(0.5f));

        source.PlayDelayed(0.5f);
        // The 0.5 second delay takes 30 steps. Up to step 29 the backend has been given nothing;
        // step 30 starts the clip, which then needs 30 steps of its own.
        Frames(rt, 29);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(backend.Played);
        Frames(rt, 1);
        Assert.Single(backend.Played);
        Frames(rt, 29);
        Assert.True(source.IsPlaying);
        Frames(rt, 1);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var rt = Runtime();
        var source = Source(rt, Clip(1f));
        source.Play();
        Frames(rt, 30);

        source.Pause();
        // Two seconds pass here with only half a second of clip left, so a position that kept
        // moving would be noticed.
        Frames(rt, 120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);

        source.UnPause();
        Frames(rt, 29);
        Assert.True(source.IsPlaying);
        Frames(rt, 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_a_delayed_start_keeps_the_rest_of_the_delay()
    {
        var rt = Runtime();
        var source = Source(rt, Clip(1f));
        source.PlayDelayed(1f);
        // This uses half of the one-second delay. The 300 paused steps must not count, so 30 more
        // reach the start of the sound and another 30 reach 0.5.
        Frames(rt, 30);
        source.Pause();
        Frames(rt, 300);

        source.UnPause();
        Frames(rt, 30);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 3);
        Frames(rt, 30);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void Play_again_restarts_and_play_without_a_clip_is_a_warning()
    {
        var rt = Runtime();
        var source = Source(rt, Clip(1f));
        source.Play();
        Frames(rt, 45);
        source.Play();
        // 90 steps in all are 1.5 seconds, longer than the clip. It still plays only because the
        // second Play went back to the start.
        Frames(rt, 45);
        Assert.True(source.IsPlaying);

        var empty = Source(rt, null);
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.True(_log.Has("has no clip"));
    }

    /// <summary>
    /// Pause and Resume leave IsPlaying alone, so the test itself decides when the device has
    /// finished the sound.
    /// </summary>
    private sealed class FakeVoice : IVoice
    {
        public float Volume { get; set; }
        public bool IsPlaying { get; set; } = true;
        public List<string> Calls { get; } = new();
        public void Pause() => Calls.Add("pause");
        public void Resume() => Calls.Add("resume");
        public void Stop() { Calls.Add("stop"); IsPlaying = false; }
    }

    private sealed class FakeBackend : IAudioBackend
    {
        public Func<AudioClip, IVoice?> OnPlay = _ => new FakeVoice();
        public List<IVoice?> Voices { get; } = new();
        public int Plays;

        public IVoice? Play(AudioClip clip, bool loop, float volume)
        {
            // Counted before OnPlay runs, so an attempt that throws still shows in Plays although
            // it adds nothing to Voices.
            Plays++;
            var voice = OnPlay(clip);
            if (voice != null) voice.Volume = volume;
            Voices.Add(voice);
            return voice;
        }

        public void Dispose() { }
    }

    [Fact]
    public void A_device_voice_decides_when_the_sound_ends_and_hears_volume_pause_and_destroy()
    {
        var backend = new FakeBackend();
        var rt = Runtime(backend);
        var source = Source(rt, Clip(1f));
        source.Volume = 0.25f;
        source.Play();
        var voice = (FakeVoice)backend.Voices[0]!;
        Assert.Equal(0.25f, voice.Volume);

        source.Volume = 2f;
        Assert.Equal(1f, voice.Volume);
        source.Pause();
        source.UnPause();
        // The device still plays past the clip's nominal end (latency); its word counts.
        Frames(rt, 70);
        Assert.True(source.IsPlaying);
        voice.IsPlaying = false;
        Frames(rt, 1);
        Assert.False(source.IsPlaying);

        source.Play();
        var second = (FakeVoice)backend.Voices[1]!;
        rt.Tree.Destroy(source.Node);
        Frames(rt, 1);
        // The first voice ended by itself and gets no stop, not even from the second Play.
        // Destroying the node stops the voice that was still sounding.
        Assert.Equal(["pause", "resume"], voice.Calls);
        Assert.Equal(["stop"], second.Calls);
    }

    [Fact]
    public void A_backend_that_throws_at_first_use_means_silence_with_one_warning()
    {
        var backend = new FakeBackend { OnPlay = _ => throw new InvalidOperationException("no audio device") };
        var rt = Runtime(backend);
        var first = Source(rt, Clip(1f));
        var second = Source(rt, Clip(1f));

        first.Play();
        second.Play();
        Frames(rt, 59);

        // Two sources played but the backend was asked once: its first failure made the whole
        // audio system silent. Both sounds still run their 60 steps on the clock.
        Assert.Equal(1, backend.Plays);
        Assert.True(rt.Audio.IsSilent);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Single(_log.Lines, l => l.StartsWith("W no sound device; running silent"));
        Frames(rt, 1);
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void A_later_failure_of_a_working_device_silences_only_that_sound()
    {
        var backend = new FakeBackend();
        var rt = Runtime(backend);
        Source(rt, Clip(1f)).Play();
        // One sound has already started, so this failure leaves IsSilent false. The failing source
        // still counts as playing, and the log names its clip.
        backend.OnPlay = _ => throw new InvalidOperationException("bad buffer");
        var failing = Source(rt, Clip(1f));

        failing.Play();
        Assert.True(failing.IsPlaying);
        Assert.False(rt.Audio.IsSilent);
        Assert.True(_log.Has("could not play jingle"));
    }
}
