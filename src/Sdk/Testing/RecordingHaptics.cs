/*
 * Appends the style of every impact to a list, in call order and with repeats kept.
 */
using Sdk.Haptics;

namespace Sdk.Testing;

public sealed class RecordingHaptics : IHaptics
{
    public List<HapticStyle> Impacts { get; } = new();

    public void Impact(HapticStyle style) => Impacts.Add(style);
}
