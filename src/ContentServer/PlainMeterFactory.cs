using System.Diagnostics.Metrics;

namespace ContentServer;

/// <summary>
/// The meters Kestrel asks for, made plainly: the server reads none of them, and the metrics services would
/// load a library of their own (~10 ms of a fresh process's start) to hand them out.
/// </summary>
internal sealed class PlainMeterFactory : IMeterFactory
{
    private readonly List<Meter> _meters = [];

    public Meter Create(MeterOptions options)
    {
        var meter = new Meter(options);
        lock (_meters) _meters.Add(meter);
        return meter;
    }

    public void Dispose()
    {
        lock (_meters)
        {
            foreach (var meter in _meters) meter.Dispose();
            _meters.Clear();
        }
    }
}
