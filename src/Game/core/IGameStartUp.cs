namespace Game.Core;

/// <summary>
/// The start of the game as the game state calls it: it builds on every floor (the content, the screens, the
/// ads), so it stands above them all and registers itself with the state at its creation.
/// </summary>
public interface IGameStartUp
{
    /// <summary>The sequence the state runs at its own start.</summary>
    void Run();

    /// <summary>One check for the content document: once it is in, load the save and start the screens.</summary>
    void CheckSaveData();

    /// <summary>Downloads the content again and starts a new series of checks.</summary>
    void GetRemoteData();

    /// <summary>Checks of the current series so far.</summary>
    int GetRemoteCount { get; }

    /// <summary>True when the content is in but starting the game on it failed.</summary>
    bool ContentStartFailed { get; }
}
