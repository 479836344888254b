using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to UI elements once a frame. The hit is the topmost raycast target under the pointer
/// in draw order; each event goes to the hit node or its nearest ancestor with a handler for it. Per frame:
/// exit and enter as the hovered element changes, down on a press, begin-drag and drag once a press on
/// something draggable moves beyond <see cref="DragThreshold"/> (which cancels the click), then up to the
/// element that took the press, click when the release lands on that same element, end-drag, and the wheel.
/// The whole hit test is done before any handler runs, so handlers may change the tree.
/// The first touch drives the pointer on touch screens; without touches the mouse does.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Window pixels a press must travel before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly GameRuntime _runtime;
    private readonly PointerEventData _data = new();
    private readonly List<Component> _receivers = new();
    private Node? _hovered;
    private Node? _pressed;
    private Node? _dragTarget;
    private bool _touchHeld;
    private bool _hasLast;
    private Vector2 _lastPosition;

    public EventSystem(GameRuntime runtime) => _runtime = runtime;

    internal GameRuntime Runtime => _runtime;

    /// <summary>The pointer as last dispatched.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>The element under the pointer that heard enter, or null.</summary>
    public Node? Hovered => _hovered;

    /// <summary>Hit-tests the pointer and sends enter, exit, down, up and click; once a frame.</summary>
    internal void Process()
    {
        if (!ReadPointer(out var pos, out bool held, out bool pressed, out bool released, out bool touch, out int id)) return;

        var hit = Raycast(pos);
        _data.PointerId = id;
        _data.Position = pos;
        _data.Delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _data.PointerCurrentRaycast = hit;
        _data.ScrollDelta = _runtime.Input.Wheel;
        _lastPosition = pos;
        _hasLast = true;

        var hover = FindHandler(hit, HandlerKind.Hover);
        if (hover != _hovered) ChangeHover(hover);

        if (pressed)
        {
            _pressed = FindHandler(hit, HandlerKind.Press);
            _dragTarget = FindHandler(hit, HandlerKind.Drag);
            _data.PressPosition = pos;
            _data.PointerPress = _pressed;
            _data.PointerDrag = null;
            _data.Dragging = false;
            _data.EligibleForClick = true;
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, static (h, d) => h.OnPointerDown(d));
        }

        if (held && !pressed && _dragTarget != null)
        {
            if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) > DragThreshold) BeginDrag();
            if (_data.Dragging && _data.Delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
        }

        if (released) Release(hit);

        if (_data.ScrollDelta != 0)
        {
            var target = FindHandler(hit, HandlerKind.Scroll);
            if (target != null) Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        }

        // A lifted finger hovers over nothing.
        if (touch && !held && _hovered != null) ChangeHover(null);
    }

    private void BeginDrag()
    {
        var target = _dragTarget!;
        _data.Dragging = true;
        _data.PointerDrag = target;
        _data.EligibleForClick = false;
        Send<IBeginDragHandler>(target, static (h, d) => h.OnBeginDrag(d));
        // The pressed button lets go as the drag takes over, so its press look springs back now.
        if (_pressed != null && _pressed != target)
        {
            Send<IPointerUpHandler>(_pressed, static (h, d) => h.OnPointerUp(d));
            _pressed = null;
            _data.PointerPress = null;
        }
    }

    private void Release(Node? hit)
    {
        var pressed = _pressed;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            if (_data.EligibleForClick && FindHandler(hit, HandlerKind.Press) == pressed)
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.Dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        _pressed = null;
        _dragTarget = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    private void ChangeHover(Node? hover)
    {
        var old = _hovered;
        _hovered = hover;
        _data.PointerEnter = hover;
        if (old != null) Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        if (hover != null) Send<IPointerEnterHandler>(hover, static (h, d) => h.OnPointerEnter(d));
    }

    private bool ReadPointer(out Vector2 pos, out bool held, out bool pressed, out bool released, out bool touch, out int id)
    {
        var input = _runtime.Input;
        var touches = input.Touches;
        if (touches.Count > 0)
        {
            var t = touches[0];
            touch = true;
            id = t.Id;
            pos = t.Position;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            pressed = held && !_touchHeld;
            released = !held && _touchHeld;
            _touchHeld = held;
            return held || released;
        }
        if (_touchHeld)
        {
            // The finger vanished without an ended phase: release where it was last seen.
            touch = true;
            id = _data.PointerId;
            pos = _lastPosition;
            held = pressed = false;
            released = true;
            _touchHeld = false;
            return true;
        }
        touch = false;
        id = -1;
        pos = input.PointerPosition;
        held = input.PointerHeld;
        pressed = input.PointerPressedThisFrame;
        released = input.PointerReleasedThisFrame;
        return _runtime.InputSource != null;
    }

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public Node? Raycast(Vector2 screenPx)
    {
        var roots = _runtime.Tree.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            var world = Canvas.LetterboxFor(root).ScreenToCanvas(screenPx);
            var hit = Hit(root, Matrix3x2.Identity, false, default, world, null, null);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every raycast target under a window point, topmost first (for tests and tools; allocates).</summary>
    public IReadOnlyList<Node> RaycastAll(Vector2 screenPx)
    {
        var results = new List<Node>();
        var roots = _runtime.Tree.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            var world = Canvas.LetterboxFor(root).ScreenToCanvas(screenPx);
            Hit(root, Matrix3x2.Identity, false, default, world, null, results);
        }
        return results;
    }

    // Children last to first, then the node itself: the reverse of drawing, so the first hit is the one on top.
    private static Node? Hit(Node node, in Matrix3x2 parentWorld, bool hasParent, in RectF parentRect, Vector2 point, RectF? clip, List<Node>? all)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        if (clip is { } c && !c.Contains(point)) return null;
        var world = RectMath.Local(node.Rect, hasParent, parentRect, out var rect) * parentWorld;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { BlocksRaycasts: false } group && group.Enabled && !group.IsDestroyed) return null;

        var children = node.Children;
        if (children.Count > 0)
        {
            var childClip = RectMath.ChildClip(node, world, rect, clip);
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = Hit(children[i], world, true, rect, point, childClip, all);
                if (hit != null && all == null) return hit;
            }
        }

        bool inverted = false;
        Vector2 local = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { RaycastTarget: true } g || !g.Enabled || g.IsDestroyed) continue;
            if (!inverted)
            {
                if (!Matrix3x2.Invert(world, out var inv)) return null;
                local = Vector2.Transform(point, inv);
                inverted = true;
            }
            if (g.Raycast(local))
            {
                if (all == null) return node;
                all.Add(node);
                break;
            }
        }
        return null;
    }

    private enum HandlerKind { Hover, Press, Drag, Scroll }

    private static bool Handles(Component c, HandlerKind kind) => kind switch
    {
        HandlerKind.Hover => c is IPointerEnterHandler or IPointerExitHandler,
        HandlerKind.Press => c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler,
        HandlerKind.Drag => c is IDragHandler or IBeginDragHandler or IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>The hit node or its nearest ancestor with a live handler of the kind; none under a non-interactable group.</summary>
    private static Node? FindHandler(Node? hit, HandlerKind kind)
    {
        Node? found = null;
        for (var n = hit; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is CanvasGroup { Interactable: false }) return null;
                if (found == null && Handles(c, kind)) found = n;
            }
        }
        return found;
    }

    private void Send<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        // Handlers may add or remove components; call the ones present now.
        _receivers.Clear();
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T) _receivers.Add(comps[i]);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsLive || c.IsDestroyed) continue;
            try
            {
                call((T)(object)c, _data);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{typeof(T).Name} of {c} failed: {e}");
            }
        }
        _receivers.Clear();
    }
}
