namespace AssetBuilder;

/// <summary>Small building blocks for the sound effects and the music: tones, envelopes, filters, levels.</summary>
public static class Synth
{
    public static double NoteFrequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds a plucked, bell-like note: a few partials, each dying away faster the higher it is.
    /// With <paramref name="wrap"/> the tail continues at the buffer's start, so a loop joins without a seam.
    /// </summary>
    public static void AddPluck(float[] buffer, int rate, double start, double frequency, double gain, double decay,
        (double Ratio, double Level)[] partials, bool wrap = false, double length = 0)
    {
        int first = (int)(start * rate);
        int count = (int)((length > 0 ? length : decay * 7) * rate);
        double attack = 0.004;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double env = Math.Min(1, t / attack);
            double value = 0;
            foreach (var (ratio, level) in partials)
            {
                double f = frequency * ratio;
                if (f > rate * 0.45)
                    continue;
                value += level * Math.Exp(-t * ratio / decay) * Math.Sin(2 * Math.PI * f * t);
            }
            if (length > 0 && t > length - 0.05)
                env *= Math.Max(0, (length - t) / 0.05);
            Add(buffer, first + i, value * env * gain, wrap);
        }
    }

    /// <summary>Adds a soft sustained tone (strings or a pad): slow attack and release, slight vibrato.</summary>
    public static void AddPad(float[] buffer, int rate, double start, double duration, double frequency, double gain,
        double attack, double release, bool wrap = false)
    {
        int first = (int)(start * rate);
        int count = (int)((duration + release) * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double env = t < attack ? Smooth(t / attack) : t < duration ? 1 : Smooth(1 - (t - duration) / release);
            double vibrato = 1 + 0.0025 * Math.Sin(2 * Math.PI * 5.1 * t);
            phase += 2 * Math.PI * frequency * vibrato / rate;
            // Odd and even harmonics falling off quickly: warm, never buzzy.
            double value = Math.Sin(phase) + 0.32 * Math.Sin(2 * phase) + 0.14 * Math.Sin(3 * phase) + 0.05 * Math.Sin(4 * phase);
            Add(buffer, first + i, value * env * gain, wrap);
        }
    }

    private static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    private static void Add(float[] buffer, int index, double value, bool wrap)
    {
        if (wrap)
            index %= buffer.Length;
        else if (index >= buffer.Length)
            return;
        buffer[index] += (float)value;
    }

    /// <summary>One-pole low-pass; with <paramref name="circular"/> it starts from the loop's own end state.</summary>
    public static void LowPass(float[] buffer, int rate, double cutoff, bool circular = false)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
        double y = 0;
        if (circular)
        {
            for (int i = 0; i < buffer.Length; i++)
                y += a * (buffer[i] - y);
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    /// <summary>A feedback echo that wraps around, for a room tone on the looping music.</summary>
    public static void CircularEcho(float[] buffer, int rate, double delay, double feedback, int passes)
    {
        int d = (int)(delay * rate);
        var dry = (float[])buffer.Clone();
        double gain = feedback;
        for (int p = 1; p <= passes; p++)
        {
            int offset = d * p;
            for (int i = 0; i < buffer.Length; i++)
                buffer[(i + offset) % buffer.Length] += (float)(dry[i] * gain);
            gain *= feedback;
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/> (0 to 1).</summary>
    public static float[] Normalize(float[] buffer, double peak)
    {
        float max = 0;
        foreach (var s in buffer)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0)
        {
            float k = (float)(peak / max);
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] *= k;
        }
        return buffer;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Fade(float[] buffer, int rate, double fadeIn, double fadeOut)
    {
        int inCount = Math.Min(buffer.Length, (int)(fadeIn * rate));
        int outCount = Math.Min(buffer.Length, (int)(fadeOut * rate));
        for (int i = 0; i < inCount; i++)
            buffer[i] *= (float)i / inCount;
        for (int i = 0; i < outCount; i++)
            buffer[buffer.Length - 1 - i] *= (float)i / outCount;
        return buffer;
    }

    /// <summary>Seeded white noise, so every build makes the same file.</summary>
    public static float[] Noise(int count, int seed)
    {
        var random = new Random(seed);
        var noise = new float[count];
        for (int i = 0; i < count; i++)
            noise[i] = (float)(random.NextDouble() * 2 - 1);
        return noise;
    }
}
