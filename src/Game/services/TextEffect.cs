namespace Game.Services;

/// <summary>Makes the text on its node blink: it fades out over 1.5 s and starts again from its own alpha, for good.</summary>
public sealed class TextEffect : Component
{
    public const float BlinkSeconds = 1.5f;

    protected override void OnStarted()
    {
        var text = GetComponent<Text>();
        if (text == null)
        {
            Rt.Log.Warning($"TextEffect on {Node.Path}: no text to blink");
            return;
        }
        text.DoFade(0f, BlinkSeconds).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Restart);
    }
}
