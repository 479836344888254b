/*
 * Names the impact strengths, which DesktopHaptics counts without distinction.
 */
namespace Sdk.Haptics;

public enum HapticStyle
{
    Light,
    Medium,
    Heavy,
}
