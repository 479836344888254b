namespace Engine.Audio;

/// <summary>One clip being played by a backend.</summary>
public interface IVoice
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Pause();
    void Resume();
    void Stop();
}
