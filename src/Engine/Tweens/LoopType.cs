namespace Engine.Tweens;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,
    /// <summary>Every loop carries on from where the last one ended, by the same change.</summary>
    Incremental,
}
