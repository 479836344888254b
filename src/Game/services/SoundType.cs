/*
 * Splits sounds into the two groups that SoundManager switches separately.
 */
namespace Game.Services;

public enum SoundType
{
    SoundEffect = 0,
    Music = 1,
}
