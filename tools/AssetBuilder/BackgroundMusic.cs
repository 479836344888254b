/*
 * Render mixes the whole piece into one float buffer, bar by bar, from the Score and Chords
 * tables. Each bar adds a held chord, two bass notes, an arpeggio and its melody at times worked
 * out from the bar number. Echo, low-pass filter and normalizing then run once over the full mix,
 * in that order. There is no randomness, so the same rate gives the same samples.
 */
namespace AssetBuilder;

/// <summary>
/// The background piece: 22 bars in A minor at 80 beats a minute (66 s), a music-box melody over arpeggios,
/// soft strings and a low piano. Every note, echo and filter wraps around the buffer's end, so the file loops
/// without a seam.
/// </summary>
public static class BackgroundMusic
{
    /// <summary>
    /// Seconds per beat: 60 / 80 = 0.75, which makes a bar of four beats 3 seconds.
    /// </summary>
    public const double Beat = 0.75;
    public const double Bar = Beat * 4;

    private static readonly (double, double)[] MusicBox = [(1, 1), (2, 0.22), (5.4, 0.07), (8.9, 0.025)];
    private static readonly (double, double)[] Piano = [(1, 1), (2, 0.45), (3, 0.2), (4, 0.08)];

    /// <summary>
    /// MIDI note numbers, lowest first. The root must stay at index 0 and each chord needs at least
    /// three notes, because Render builds the bass and the arpeggio from them.
    /// </summary>
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["Am"] = [57, 60, 64],
        ["F"] = [53, 57, 60],
        ["Dm"] = [50, 53, 57],
        ["E"] = [52, 56, 59],
        ["E7"] = [52, 56, 59, 62],
        ["G"] = [55, 59, 62],
        ["Em"] = [52, 55, 59],
    };

    // Per bar: chord, then melody notes as (beat, note, length in beats).
    private static readonly (string Chord, (double Beat, int Note, double Length)[] Melody)[] Score =
    [
        ("Am", [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 1), (3, 71, 1)]),
        ("F", [(0, 72, 2), (2, 69, 1), (3, 72, 1)]),
        ("Dm", [(0, 74, 1.5), (1.5, 72, 0.5), (2, 69, 1), (3, 65, 1)]),
        ("E", [(0, 68, 2), (2, 71, 2)]),
        ("Am", [(0, 76, 1), (1, 81, 1), (2, 79, 1), (3, 76, 1)]),
        ("F", [(0, 77, 1.5), (1.5, 76, 0.5), (2, 72, 2)]),
        ("Dm", [(0, 74, 1), (1, 77, 1), (2, 76, 1), (3, 74, 1)]),
        ("E7", [(0, 71, 1), (1, 68, 1), (2, 64, 2)]),
        ("F", [(0, 72, 1), (1, 77, 1), (2, 81, 2)]),
        ("G", [(0, 79, 1.5), (1.5, 77, 0.5), (2, 74, 2)]),
        ("Em", [(0, 76, 1), (1, 79, 1), (2, 83, 1), (3, 79, 1)]),
        ("Am", [(0, 81, 3), (3, 76, 1)]),
        ("Dm", [(0, 77, 1.5), (1.5, 76, 0.5), (2, 74, 1), (3, 72, 1)]),
        ("Am", [(0, 72, 1), (1, 76, 1), (2, 81, 2)]),
        ("F", [(0, 77, 1), (1, 76, 1), (2, 74, 1), (3, 72, 1)]),
        ("E", [(0, 71, 2), (2, 68, 1), (3, 71, 1)]),
        ("Am", [(0, 76, 1.5), (1.5, 74, 0.5), (2, 72, 1), (3, 71, 1)]),
        ("F", [(0, 72, 2), (2, 69, 1), (3, 72, 1)]),
        ("Dm", [(0, 74, 1.5), (1.5, 77, 0.5), (2, 76, 1), (3, 74, 1)]),
        ("E", [(0, 71, 2), (2, 68, 2)]),
        ("Am", [(0, 69, 2), (2, 72, 1), (3, 76, 1)]),
        ("E", [(0, 71, 1), (1, 68, 1), (2, 64, 1), (3, 68, 1)]),
    ];

    /// <summary>
    /// Eight half-beat steps fill one bar. The values index the four arpeggio tones in Render, so
    /// they must stay within 0 to 3.
    /// </summary>
    private static readonly int[] ArpeggioSteps = [0, 1, 2, 3, 2, 1, 2, 1];

    public static double Duration => Score.Length * Bar;

    public static float[] Render(int rate)
    {
        // At a rate of 22050 this is 66 * 22050 = 1,455,300 samples.
        var buffer = new float[(int)Math.Round(Duration * rate)];
        for (int bar = 0; bar < Score.Length; bar++)
        {
            double start = bar * Bar;
            var (chordName, melody) = Score[bar];
            // A chord name in Score that isn't a key of Chords throws here.
            var chord = Chords[chordName];

            foreach (var note in chord)
                Synth.AddPad(buffer, rate, start, Bar - 0.2, Synth.NoteFrequency(note), 0.05, 0.9, 1.1, wrap: true);

            // The bass plays an octave below the chord on the first beat, and a fifth (7
            // semitones) above that on the third. For Am that is 57 - 12 = 45, then 52.
            int root = chord[0] - 12;
            Synth.AddPluck(buffer, rate, start, Synth.NoteFrequency(root), 0.3, 0.8, Piano, wrap: true);
            Synth.AddPluck(buffer, rate, start + 2 * Beat, Synth.NoteFrequency(root + 7), 0.2, 0.6, Piano, wrap: true);

            // The first three chord notes an octave up, then the root two octaves up: Am gives 69,
            // 72, 76, 81. Take(3) leaves out the seventh of E7, which keeps the count at four.
            var tones = chord.Take(3).Select(n => n + 12).Append(chord[0] + 24).ToArray();
            for (int step = 0; step < ArpeggioSteps.Length; step++)
            {
                // Half a beat apart: step 7 falls 7 * 0.75 / 2 = 2.625 s into the bar.
                double at = start + step * Beat / 2;
                Synth.AddPluck(buffer, rate, at, Synth.NoteFrequency(tones[ArpeggioSteps[step]]), 0.09, 0.35, MusicBox, wrap: true);
            }

            foreach (var (beat, note, length) in melody)
            {
                // Score counts beats from the start of the bar, so beat 1.5 lies 1.125 s in.
                double at = start + beat * Beat;
                // Longer notes get a larger value here: 0.65 for one beat, 0.85 for two.
                Synth.AddPluck(buffer, rate, at, Synth.NoteFrequency(note), 0.3, 0.45 + 0.2 * length, MusicBox, wrap: true);
            }
        }

        // Three quarters of a beat is 0.5625 s.
        Synth.CircularEcho(buffer, rate, Beat * 0.75, 0.28, 4);
        Synth.LowPass(buffer, rate, 4500, circular: true);
        // Has to come last, since the echo and the filter both change the peak level.
        return Synth.Normalize(buffer, 0.5);
    }
}
