using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="Content"/> moves up and down inside <see cref="Viewport"/> (this node
/// when unset), by wheel and by drag, and is always held inside the view; the view clips what it shows.
/// <see cref="VerticalNormalizedPosition"/> is 1 with the content's top at the view's top, 0 with its bottom at the view's bottom.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Node? Content { get; set; }
    public Node? Viewport { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    private Node ViewNode => Viewport ?? Node;

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var content, out var view)) return 1f;
            float range = content.Height - view.Height;
            if (range <= 0) return content.YMax >= view.YMax ? 1f : 0f;
            return Math.Clamp((view.Y - content.Y) / range, 0f, 1f);
        }
        set => SetNormalized(value);
    }

    private void SetNormalized(float value)
    {
        if (Content == null || !TryMeasure(out var content, out var view)) return;
        float range = content.Height - view.Height;
        // Content shorter than the view stays at its top.
        float targetMin = range <= 0 ? view.YMax - content.Height : view.Y - Math.Clamp(value, 0f, 1f) * range;
        MoveContent(targetMin - content.Y);
    }

    /// <summary>Moves the content by <paramref name="dy"/> canvas units of its parent and holds it inside the view.</summary>
    public void ScrollBy(float dy)
    {
        if (Content == null || !Vertical) return;
        MoveContent(dy);
        SetNormalized(VerticalNormalizedPosition);
    }

    private void MoveContent(float dy)
    {
        if (dy == 0 || Content == null) return;
        var rt = Content.Rect;
        rt.AnchoredPosition += new Vector2(0, dy);
    }

    /// <summary>The content's and the view's bounds, both in the content's parent space.</summary>
    private bool TryMeasure(out RectF content, out RectF view)
    {
        content = view = default;
        var c = Content;
        if (c == null) return false;
        var crt = c.Rect;
        content = RectMath.Bounds(crt.LocalRect, crt.LocalMatrix);
        var viewNode = ViewNode;
        if (c.Parent == viewNode)
        {
            view = viewNode.Rect.LocalRect;
            return true;
        }
        var toParent = viewNode.Rect.WorldMatrix;
        if (c.Parent != null)
        {
            if (!Matrix3x2.Invert(c.Parent.Rect.WorldMatrix, out var inv)) return false;
            toParent *= inv;
        }
        view = RectMath.Bounds(viewNode.Rect.LocalRect, toParent);
        return true;
    }

    /// <summary>The view's bounds in canvas space, given this node's world transform and rectangle.</summary>
    internal RectF ViewportBounds(Node node, in Matrix3x2 world, in RectF rect)
    {
        var view = ViewNode;
        if (view == node) return RectMath.Bounds(rect, world);
        if (view.Parent == node)
        {
            var local = RectMath.Local(view.Rect, true, rect, out var viewRect);
            return RectMath.Bounds(viewRect, local * world);
        }
        return RectMath.Bounds(view.Rect.LocalRect, view.Rect.WorldMatrix);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content?.Parent is not { } space) return;
        // Both ends through the same conversion, so letterbox and any scale above cancel out.
        if (!Canvas.ScreenPointToLocalPointInRectangle(space.Rect, eventData.Position, out var now)) return;
        if (!Canvas.ScreenPointToLocalPointInRectangle(space.Rect, eventData.Position - eventData.Delta, out var before)) return;
        ScrollBy(now.Y - before.Y);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData) => ScrollBy(-eventData.ScrollDelta * ScrollSensitivity);
}
