/*
 * Looks up the sound manager once on creation and plays soundId on each click, staying silent
 * without a manager.
 */
namespace Game.Services;

/// <summary>Gives a button its click sound.</summary>
public sealed class ButtonSound : Engine.Scene.Component, IPointerClickHandler
{
    public string soundId = "btn_click";

    private SoundManager? _sound;

    protected override void OnCreated() => _sound = SoundManager.Instance;

    public void OnPointerClick(PointerEventData eventData) => _sound?.Play(soundId);
}
