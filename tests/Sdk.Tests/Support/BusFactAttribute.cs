namespace Sdk.Tests.Support;

/// <summary>A test that needs a D-Bus daemon to start a private bus; skipped where there is none (not Linux).</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public static bool HasBus => File.Exists("/usr/bin/dbus-daemon");

    public BusFactAttribute()
    {
        if (!HasBus) Skip = "no dbus-daemon (apt-get install dbus-daemon)";
    }
}
