namespace Game.Core;

/// <summary>What the host's command line says to the game. Set as a runtime service before the scene loads.</summary>
public sealed class LaunchSettings
{
    /// <summary>Replaces the content address of "EditorSettingData" (the embedded server, or --content-url).</summary>
    public string? ContentUrl { get; init; }

    /// <summary>Where the content server lives ("https://127.0.0.1:PORT/"); the in-house ad endpoint is under it.</summary>
    public string? ContentBaseUrl { get; init; }

    /// <summary>--debug: the play screens show the answer regions.</summary>
    public bool Debug { get; init; }
}
