namespace Engine.Time;

/// <summary>Something a routine can yield: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWait
{
    bool KeepWaiting(Clock clock);
}
