namespace Sdk.Haptics;

/// <summary>Haptic feedback: a short impact of a strength.</summary>
public interface IHaptics
{
    void Impact(HapticStyle style);
}
