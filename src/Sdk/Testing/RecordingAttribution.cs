/*
 * Records attribution calls in memory: Calls keeps connects and events in one sequence, while
 * Events holds the bare event names.
 */
using Sdk.Attribution;

namespace Sdk.Testing;

public sealed class RecordingAttribution : IAttribution
{
    public List<string> Calls { get; } = new();
    public List<string> Events { get; } = new();
    public string? ApiKey { get; private set; }
    public int Connections { get; private set; }

    public void Connect(string apiKey)
    {
        Calls.Add("Connect");
        // A second Connect overwrites the key, while Connections counts both.
        ApiKey = apiKey;
        Connections++;
    }

    public void SendEvent(string name)
    {
        Calls.Add("SendEvent " + name);
        Events.Add(name);
    }
}
