/*
 * Binds five pointer events to empty handlers when the element starts, so the Animation.Default
 * passed with each registration is all that this class itself asks for.
 */
namespace Game.UI;

/// <summary>An element that only shows the press animation: its own handlers do nothing.</summary>
public class Vesk_Button : CustomClickEvent
{
    protected override void OnStarted()
    {
        RegisterCallback(CallbackType.PointerClick, OnPointerClick, Animation.Default);
        RegisterCallback(CallbackType.PointerDown, OnPointerDown, Animation.Default);
        RegisterCallback(CallbackType.PointerEnter, OnPointerEnter, Animation.Default);
        RegisterCallback(CallbackType.PointerExit, OnPointerExit, Animation.Default);
        RegisterCallback(CallbackType.PointerUp, OnPointerUp, Animation.Default);
    }

    /// <summary>
    /// OnStarted passes these empty methods as callbacks, so removing one breaks its registration
    /// there.
    /// </summary>
    public void OnPointerClick() { }
    public void OnPointerDown() { }
    public void OnPointerEnter() { }
    public void OnPointerExit() { }
    public void OnPointerUp() { }
}
