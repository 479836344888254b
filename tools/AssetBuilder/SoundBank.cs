/*
 * Synthesises the game's sounds as sample arrays, and All pairs them with their ids and sample
 * rates. Each effect method mixes notes or noise from Synth into a buffer of fixed length, then
 * normalises and fades it. That order matters: anything mixed in or filtered after Normalize would
 * change the level it has set. The methods share only constants and the two tone tables, so they
 * can be called on their own and in any order.
 */
namespace AssetBuilder;

/// <summary>Every sound the game plays by id, synthesised here from notes and noise.</summary>
public static class SoundBank
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    private static readonly (double, double)[] Bell = [(1, 1), (2, 0.35), (3, 0.12)];
    private static readonly (double, double)[] Wood = [(1, 1), (2.3, 0.4), (4.1, 0.1)];

    /// <summary>
    /// An iterator, so a sound is rendered when the caller reaches it, and going through the
    /// sequence again renders it again. The rate travels with the samples because music and effects
    /// differ in it.
    /// </summary>
    public static IEnumerable<(string Id, float[] Samples, int Rate)> All()
    {
        yield return ("bgk_music", BackgroundMusic.Render(MusicRate), MusicRate);
        yield return ("btn_click", Click(), EffectRate);
        yield return ("cancel", Cancel(), EffectRate);
        yield return ("play_tap", Tap(), EffectRate);
        yield return ("scene_switch", SceneSwitch(), EffectRate);
        yield return ("stage_clear", Clear(), EffectRate);
        yield return ("stage_failure", Failure(), EffectRate);
    }

    /// <summary>A 45 ms tick: a high, very short pluck over a breath of noise.</summary>
    public static float[] Click()
    {
        const int rate = EffectRate;
        var buffer = new float[(int)(0.045 * rate)];
        Synth.AddPluck(buffer, rate, 0, 1568, 1.0, 0.009, [(1, 1), (2.7, 0.25)]);
        // 6 ms at 44100 Hz is 264 samples, well inside the 1984 of the buffer, so the loop below
        // can index both with i.
        var noise = Synth.Noise((int)(0.006 * rate), 11);
        for (int i = 0; i < noise.Length; i++)
            buffer[i] += noise[i] * 0.25f * (1 - (float)i / noise.Length);
        Synth.LowPass(buffer, rate, 6000);
        return Synth.Fade(Synth.Normalize(buffer, 0.4), rate, 0.0005, 0.008);
    }

    /// <summary>A pencil tap: a dry knock of filtered noise on a small wooden body.</summary>
    public static float[] Tap()
    {
        const int rate = EffectRate;
        var buffer = new float[(int)(0.06 * rate)];
        var noise = Synth.Noise(buffer.Length, 23);
        // LowPass works in place, so the second filtering needs its own copy of the same noise.
        var low = (float[])noise.Clone();
        Synth.LowPass(noise, rate, 3800);
        Synth.LowPass(low, rate, 900);
        // Subtracting the 900 Hz version from the 3800 Hz one leaves roughly the band between
        // them. The exponential cuts it to about 37% after 6 ms, which makes the sound a knock.
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (noise[i] - low[i]) * (float)Math.Exp(-i / (0.006 * rate));
        // Must follow the loop, which assigns to the buffer and would overwrite a note added
        // earlier.
        Synth.AddPluck(buffer, rate, 0, 420, 0.5, 0.012, Wood);
        return Synth.Fade(Synth.Normalize(buffer, 0.45), rate, 0.0005, 0.01);
    }

    /// <summary>Two quick falling notes, softer than the click.</summary>
    public static float[] Cancel()
    {
        const int rate = EffectRate;
        var buffer = new float[(int)(0.2 * rate)];
        Synth.AddPluck(buffer, rate, 0, Synth.NoteFrequency(76), 0.8, 0.035, Bell);
        // Enters 0.07 s after the first note, while that one may still be sounding, and five
        // semitones lower.
        Synth.AddPluck(buffer, rate, 0.07, Synth.NoteFrequency(71), 0.8, 0.05, Bell);
        Synth.LowPass(buffer, rate, 5000);
        return Synth.Fade(Synth.Normalize(buffer, 0.4), rate, 0.001, 0.03);
    }

    /// <summary>A soft swell of air that settles on one chime.</summary>
    public static float[] SceneSwitch()
    {
        const int rate = EffectRate;
        var buffer = Synth.Noise((int)(0.65 * rate), 37);
        Synth.LowPass(buffer, rate, 1400);
        // A second pass of the same filter dampens the highs more steeply than one does.
        Synth.LowPass(buffer, rate, 1400);
        for (int i = 0; i < buffer.Length; i++)
        {
            // t runs from 0 to 1 over the sound. The sine peaks at t = 0.3125, about 0.2 s, and is
            // back near zero at t = 0.625, about 0.41 s; Min holds it there instead of letting it
            // turn negative.
            double t = (double)i / buffer.Length;
            buffer[i] *= (float)(Math.Sin(Math.PI * Math.Min(1, t * 1.6)) * 0.9);
        }
        // Added after the swell, or the envelope would silence most of it. It starts at 0.3 s,
        // while the air is dying away.
        Synth.AddPluck(buffer, rate, 0.3, Synth.NoteFrequency(81), 0.35, 0.12, Bell);
        return Synth.Fade(Synth.Normalize(buffer, 0.4), rate, 0.005, 0.05);
    }

    /// <summary>About two seconds in C major: a rising arpeggio that lands on a full chord.</summary>
    public static float[] Clear()
    {
        const int rate = EffectRate;
        var buffer = new float[(int)(2.1 * rate)];
        int[] rise = [72, 76, 79, 84];
        // The notes start at 0, 0.12, 0.24 and 0.36 s, ahead of the chord at 0.6 s.
        for (int i = 0; i < rise.Length; i++)
            Synth.AddPluck(buffer, rate, i * 0.12, Synth.NoteFrequency(rise[i]), 0.7, 0.22, Bell);
        // The lowest note, 60, is given more strength than the rest to carry the chord.
        foreach (var note in new[] { 60, 72, 76, 79, 84 })
            Synth.AddPluck(buffer, rate, 0.6, Synth.NoteFrequency(note), note == 60 ? 0.6 : 0.45, 0.42, Bell);
        foreach (var note in new[] { 64, 67, 72 })
            Synth.AddPad(buffer, rate, 0.55, 0.9, Synth.NoteFrequency(note), 0.12, 0.15, 0.5);
        Synth.LowPass(buffer, rate, 7000);
        return Synth.Fade(Synth.Normalize(buffer, 0.6), rate, 0.002, 0.35);
    }

    /// <summary>About a second of a falling minor figure, muted and round: a shrug, not a buzzer.</summary>
    public static float[] Failure()
    {
        const int rate = EffectRate;
        var buffer = new float[(int)(1.05 * rate)];
        (double At, int Note)[] fall = [(0, 67), (0.2, 63), (0.4, 62)];
        foreach (var (at, note) in fall)
        {
            // The first two notes, at 0 and 0.2 s, get the short values; the last, at 0.4 s, fails
            // the test and rings longer.
            Synth.AddPluck(buffer, rate, at, Synth.NoteFrequency(note), 0.6, at < 0.4 ? 0.12 : 0.3, Wood);
            // Twelve semitones down is an octave, so note 67 is backed by a pad on 55.
            Synth.AddPad(buffer, rate, at, at < 0.4 ? 0.16 : 0.35, Synth.NoteFrequency(note - 12), 0.15, 0.02, 0.2);
        }
        Synth.LowPass(buffer, rate, 2400);
        return Synth.Fade(Synth.Normalize(buffer, 0.5), rate, 0.002, 0.25);
    }
}
