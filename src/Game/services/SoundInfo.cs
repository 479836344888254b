using Engine.Audio;

namespace Game.Services;

/// <summary>A row of the sound table, set in the scene.</summary>
public sealed class SoundInfo
{
    public string id = "";
    public AudioClip? audioClip;
    public SoundType type;
    public bool playAndLoopOnStart;
    public float clipVolume = 1.0f;
}
