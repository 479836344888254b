using Engine.Input;
using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>A stand-alone illustration with its own touch record and a debug answer marker.</summary>
public sealed class IllustLayer : Engine.Scene.Component
{
    public TouchManager? _touch_manager;
    public Image? _answerRec;
    public bool isDebugMode;

    /// <summary>The touch as of this frame.</summary>
    public TouchManager? LastTouch { get; private set; }

    protected override void OnStarted()
    {
        _touch_manager = new TouchManager(false, System.Numerics.Vector2.Zero, TouchPhase.Began);
        isDebugMode = GameManager.Instance?.isDebugMode ?? false;
        if (_answerRec != null) _answerRec.Enabled = isDebugMode;
    }

    protected override void OnFrame()
    {
        if (_touch_manager == null) return;
        _touch_manager.update();
        LastTouch = _touch_manager.getTouch();
    }
}
