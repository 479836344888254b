using Engine.Audio;

namespace Game.Services;

/// <summary>A sound that is playing: the row it came from and its source on a node of its own.</summary>
public sealed class PlayingSound
{
    public PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
    {
        this.soundInfo = soundInfo;
        this.audioSource = audioSource;
    }

    public SoundInfo soundInfo;
    public AudioSource audioSource;
}
