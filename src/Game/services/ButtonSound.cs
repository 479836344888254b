using Engine.UI;

namespace Game.Services;

/// <summary>Gives a button its click sound.</summary>
public sealed class ButtonSound : Engine.Scene.Component, IPointerClickHandler
{
    public string soundId = "btn_click";

    public void OnPointerClick(PointerEventData eventData) => SoundManager.Instance?.Play(soundId);
}
