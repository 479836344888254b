/*
 * Sets up a runtime with one canvas for the UI tests and gives them short calls to build boxes and
 * work the pointer. A test adds nodes with Box, attaches a Recorder with Record, moves or presses
 * in canvas units, then reads Events. The input helpers step a frame themselves, so the resulting
 * events are in the list when they return. Disposing the fixture disposes the runtime.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas in a window of exactly its size, so a window pixel is the canvas point plus half the canvas.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        T.Runtime.ScreenSize = Canvas.DefaultReferenceSize;
        CanvasNode = new Node("Canvas");
        CanvasNode.AddComponent<Canvas>();
        T.Runtime.Tree.AddRoot(CanvasNode);
    }

    public TestRuntime T { get; } = new();
    public Node CanvasNode { get; }
    public List<string> Events { get; } = new();

    /// <summary>
    /// Canvas coordinates start at the centre, so Screen(0, 0) is the middle of the window.
    /// </summary>
    public static Vector2 Screen(float x, float y) => new Vector2(x, y) + Canvas.DefaultReferenceSize / 2;

    /// <summary>A node with a raycast-target image at (x, y) of size (w, h) under <paramref name="parent"/>.</summary>
    public Node Box(string name, float x, float y, float w = 100, float h = 100, Node? parent = null, bool image = true)
    {
        var node = new Node(name);
        node.Rect.AnchoredPosition = new Vector2(x, y);
        node.Rect.SizeDelta = new Vector2(w, h);
        // With image false the node has no picture of its own for the pointer to hit.
        if (image) node.AddComponent<Image>();
        (parent ?? CanvasNode).AddChild(node);
        return node;
    }

    /// <summary>
    /// Recorders share the one Events list, which keeps the order across nodes. Calling this twice
    /// on a node adds two recorders, and both write.
    /// </summary>
    public Recorder Record(Node node)
    {
        var r = new Recorder(Events);
        node.AddComponent(r);
        return r;
    }

    public void Move(float x, float y) { T.Input.Position = Screen(x, y); T.Frame(); }
    public void Press(float x, float y) { T.Input.Press(Screen(x, y)); T.Frame(); }
    public void Release() { T.Input.Release(); T.Frame(); }
    /// <summary>
    /// The press and the release fall in separate frames, two in all.
    /// </summary>
    public void Tap(float x, float y) { Press(x, y); Release(); }

    public void Dispose() => T.Dispose();
}

/// <summary>Writes "node:event" for every pointer event it hears.</summary>
public sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<string> _events;
    public Recorder(List<string> events) => _events = events;
    public Action? OnClick { get; set; }

    public void OnPointerEnter(PointerEventData e) => _events.Add(Name + ":enter");
    public void OnPointerExit(PointerEventData e) => _events.Add(Name + ":exit");
    public void OnPointerDown(PointerEventData e) => _events.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => _events.Add(Name + ":up");

    public void OnPointerClick(PointerEventData e)
    {
        // Written before OnClick runs, so the click is on record even when the callback throws or
        // hides the node.
        _events.Add(Name + ":click");
        OnClick?.Invoke();
    }
}
