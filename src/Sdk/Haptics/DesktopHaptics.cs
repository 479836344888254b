namespace Sdk.Haptics;

/// <summary>A desktop has nothing to vibrate: the impacts are only counted, so a developer can see they were asked for.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public int Count { get; private set; }

    public void Impact(HapticStyle style) => Count++;
}
