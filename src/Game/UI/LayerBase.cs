namespace Game.UI;

/// <summary>
/// A full screen. The layer manager calls <see cref="Create"/> once at start-up, <see cref="PreInitialize"/>
/// where a screen needs preparing before entry, and <see cref="Initialize"/> at each entry.
/// Subclasses call the base first, then do their own work.
/// </summary>
public abstract class LayerBase : Component
{
    public Canvas? _canvas;

    /// <summary>The dialog manager and the flick recogniser, taken at creation; null where a scene has none.</summary>
    protected UIManager? Ui { get; private set; }

    protected ModelManager? Gestures { get; private set; }

    public virtual void Create()
    {
        _canvas ??= Node.Parent?.Parent?.GetComponent<Canvas>() ?? FindCanvasAbove();
        Ui = UIManager.Instance;
        Gestures = ModelManager.Instance;
    }

    public virtual void Initialize()
    {
        Node.SetActive(true);
        Ui?.SetHeaderItem();
        InitializeGestures();
    }

    public virtual void PreInitialize() { }

    public void InitializeGestures()
    {
        Gestures?.RemoveGetstureCallback(ModelManager.FlickDirection.Right);
        Gestures?.RemoveGetstureCallback(ModelManager.FlickDirection.Left);
    }

    public void FitImageToScreen(RectTransform rect)
    {
        if (_canvas != null) rect.SizeDelta = _canvas.Node.Rect.SizeDelta;
    }

    public void SetPointerClick(string name, Action action)
    {
        var target = Node.Find(name);
        if (target == null)
        {
            Runtime?.Log.Error(string.Format("対象のUIが見つかりません.:{0}", name));
            return;
        }
        var click = target.GetComponent<CustomClickEvent>() ?? target.AddComponent<CustomClickEvent>();
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, action, CustomClickEvent.Animation.Default);
    }

    public void SetPointerUp(string name, Action action)
    {
        var target = Node.Find(name);
        if (target == null) return;
        var click = target.GetComponent<CustomClickEvent>() ?? target.AddComponent<CustomClickEvent>();
        click.RegisterCallback(CustomClickEvent.CallbackType.PointerUp, action, CustomClickEvent.Animation.Default);
    }

    private Canvas? FindCanvasAbove()
    {
        for (var p = Node.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
