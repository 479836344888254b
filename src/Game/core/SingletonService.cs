using Engine.Core;

namespace Game.Core;

/// <summary>
/// A service with one shared instance per game. <see cref="Instance"/> finds the live component of T in the
/// current game's scene on first use, so a service can be reached before its own creation hook has run.
/// The instance is kept per game rather than per process, so tests can run several games side by side.
/// </summary>
public abstract class SingletonService<T> : Component where T : SingletonService<T>
{
    private sealed class Slot
    {
        public T? Value;
    }

    private static Slot? CurrentSlot => GameRuntime.Current?.GetOrAddService(() => new Slot());

    /// <summary>The game's one instance, or null (with an error line) when no scene node carries it.</summary>
    public static T? Instance
    {
        get
        {
            var slot = CurrentSlot;
            if (slot == null) return null;
            if (slot.Value != null && !slot.Value.IsDestroyed) return slot.Value;
            slot.Value = GameRuntime.Current!.Tree.FindComponent<T>()
                         ?? GameRuntime.Current!.Tree.FindComponents<T>().FirstOrDefault();
            if (slot.Value == null)
                GameRuntime.Current!.Log.Error($"{typeof(T).Name} : シーン内に {typeof(T).Name} がアタッチされているノードがありません");
            return slot.Value;
        }
    }

    /// <summary>True when the current game has one, without logging when it has not.</summary>
    public static bool Exists => CurrentSlot is { } s && (s.Value is { IsDestroyed: false } || GameRuntime.Current!.Tree.FindComponents<T>().Any());

    protected override void OnCreated() => CheckInstance();

    /// <summary>Claims the instance, or destroys this component when another already holds it.</summary>
    protected bool CheckInstance()
    {
        var slot = Runtime?.GetOrAddService(() => new Slot());
        if (slot == null) return false;
        if (slot.Value == null || slot.Value.IsDestroyed)
        {
            slot.Value = (T)this;
            return true;
        }
        if (ReferenceEquals(slot.Value, this)) return true;
        Tree?.Destroy(this);
        return false;
    }
}
