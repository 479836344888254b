namespace Game.UI;

/// <summary>
/// Gives a UI element its handlers, one per pointer event kind, and the press animation: every element
/// with this component shrinks on press and springs back on release, whatever it is registered for.
/// </summary>
public class CustomClickEvent : Engine.Scene.Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IPointerDownHandler, IPointerClickHandler
{
    public enum CallbackType
    {
        PointerEnter = 0,
        PointerDown = 1,
        PointerUp = 2,
        PointerClick = 3,
        PointerExit = 4,
    }

    public enum Animation
    {
        Shrink = 0,
        Original = 1,
        None = 2,
        Default = 3,
    }

    private const float PressSeconds = 0.1f;
    private const float PressShrink = 0.1f;

    private readonly SortedDictionary<CallbackType, (Action callback, Animation animation)> _clickActionCallback = new();
    private Vector3 _originalScale = Vector3.One;
    private bool _scaleTaken;

    protected override void OnCreated() => TakeOriginalScale();

    /// <summary>Registers <paramref name="callback"/> for <paramref name="type"/>; a second registration of a kind is refused.</summary>
    public void RegisterCallback(CallbackType type, Action callback, Animation animation)
    {
        if (_clickActionCallback.ContainsKey(type))
        {
            Runtime?.Log.Error($"{Node.Path}: {type} is registered already");
            return;
        }
        _clickActionCallback.Add(type, (callback, animation));
    }

    public void DeleteCallback() => _clickActionCallback.Clear();

    public bool HasCallback(CallbackType type) => _clickActionCallback.ContainsKey(type);

    public void OnPointerEnter(PointerEventData eventData) => Fire(CallbackType.PointerEnter);

    public void OnPointerExit(PointerEventData eventData) => Fire(CallbackType.PointerExit);

    public void OnPointerUp(PointerEventData eventData) => Press(CallbackType.PointerUp, Animation.Original);

    public void OnPointerDown(PointerEventData eventData) => Press(CallbackType.PointerDown, Animation.Shrink);

    public void OnPointerClick(PointerEventData eventData) => Fire(CallbackType.PointerClick);

    /// <summary>Runs the press animation: shrink by an absolute 0.1, or back to the scale the element had when created.</summary>
    public void ClickAnimation(Animation animation)
    {
        TakeOriginalScale();
        var rect = Node.Rect;
        switch (animation)
        {
            case Animation.Shrink:
                rect.DoScale(new Vector3(_originalScale.X - PressShrink, _originalScale.Y - PressShrink, _originalScale.Z), PressSeconds);
                break;
            case Animation.Original:
                rect.DoScale(_originalScale, PressSeconds);
                break;
        }
    }

    // Down and up always animate: a registration without its own animation falls back to shrink / spring back.
    private void Press(CallbackType type, Animation fallback)
    {
        if (_clickActionCallback.TryGetValue(type, out var entry))
        {
            Invoke(entry.callback);
            if (entry.animation != Animation.Default)
            {
                ClickAnimation(entry.animation);
                return;
            }
        }
        ClickAnimation(fallback);
    }

    private void Fire(CallbackType type)
    {
        if (!_clickActionCallback.TryGetValue(type, out var entry)) return;
        Invoke(entry.callback);
        ClickAnimation(entry.animation);
    }

    private void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Runtime?.Log.Error($"{Node.Path}: handler failed: {e}");
        }
    }

    private void TakeOriginalScale()
    {
        if (_scaleTaken) return;
        _scaleTaken = true;
        _originalScale = Node.Rect.LocalScale;
    }
}
