using Engine.Core;
using Engine.Time;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a node. The tree calls the hooks in this order:
/// <see cref="OnCreated"/> (once, the first time the node is active in the hierarchy),
/// <see cref="OnEnabled"/> (each time it becomes live), <see cref="OnStarted"/> (once, before its first frame),
/// <see cref="OnFrame"/> (every frame while live), <see cref="OnPaused"/> (the app goes to or returns from the background),
/// <see cref="OnQuitting"/> (the app ends), <see cref="OnDisabled"/> (stops being live) and <see cref="OnDestroyed"/> (once, last).
/// Live means: the component is enabled and its node is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; private set; } = null!;
    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between OnEnabled and OnDisabled.</summary>
    public bool IsLive { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.Tree?.OnComponentEnabledChanged(this);
        }
    }

    public string Name => Node.Name;
    public SceneTree? Tree => Node?.Tree;

    /// <summary>The runtime this component's tree belongs to; null while detached.</summary>
    public GameRuntime? Runtime => Node?.Tree?.Runtime;

    protected GameRuntime Rt => Runtime ?? throw new InvalidOperationException($"{GetType().Name} on {Node?.Path} is not in a running scene");

    internal void Attach(Node node) => Node = node;

    /// <summary>A field-by-field copy that belongs to no node and has run no hooks yet, for cloning templates.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.IsCreated = copy.IsStarted = copy.IsDestroyed = copy.IsLive = false;
        return copy;
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPaused(bool paused) { }
    protected internal virtual void OnQuitting() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Rt.Scheduler.Invoke(this, methodName, delay);

    /// <summary>Runs <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds until cancelled; a call that throws is logged and the series goes on.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) => Rt.Scheduler.InvokeRepeating(this, methodName, delay, interval);

    public void CancelInvoke(string methodName) => Runtime?.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => Runtime?.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Runtime?.Scheduler.IsInvoking(this, methodName) ?? false;

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Rt.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime?.Scheduler.StopRoutines(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Node?.Path}";
}
