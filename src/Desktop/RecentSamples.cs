namespace Desktop;

/// <summary>
/// The last <see cref="Capacity"/> values of a series, for its percentiles: a run of any length holds at most
/// that many, and a run shorter than that (every docs script) gets exactly the figures of all its values.
/// </summary>
internal sealed class RecentSamples
{
    /// <summary>About nine minutes of game time at 60 frames a second.</summary>
    public const int DefaultCapacity = 1 << 15;

    private double[] _values;
    private long _count;

    public RecentSamples(int capacity = DefaultCapacity)
    {
        Capacity = capacity;
        _values = new double[Math.Min(256, capacity)];
    }

    public int Capacity { get; }

    /// <summary>How many values are held now: all of them, or the last <see cref="Capacity"/>.</summary>
    public int Held => (int)Math.Min(_count, _values.Length);

    public void Add(double value)
    {
        // Grown only before it first wraps, so the values held are in order until then.
        if (_count == _values.Length && _values.Length < Capacity) Array.Resize(ref _values, Math.Min(_values.Length * 2, Capacity));
        _values[(int)(_count % _values.Length)] = value;
        _count++;
    }

    /// <summary>The value at <paramref name="q"/> (0.5: the median) of those held; 0 when none are.</summary>
    public double Quantile(double q)
    {
        int held = Held;
        if (held == 0) return 0;
        var sorted = _values.AsSpan(0, held).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(held - 1, (int)(held * q))];
    }
}
