namespace Engine.Audio;

// Stub: the audio helper fills this in.
public interface IAudioBackend : IDisposable
{
}
