namespace Game.Core;

/// <summary>
/// The one writer of <see cref="GameManager.isPlaying"/>, which decides whether a tap on the play screen
/// counts: held while a dialog or a verdict is up, released once it has closed.
/// </summary>
public static class PlayTaps
{
    /// <summary>How long after a dialog's close button its taps count again: the dialog has slid out by then.</summary>
    public const float CloseDelay = 0.5f;

    public static void Hold()
    {
        if (GameManager.Instance is { } gm) gm.isPlaying = false;
    }

    public static void Release()
    {
        if (GameManager.Instance is { } gm) gm.isPlaying = true;
    }
}
