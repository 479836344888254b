/*
 * Turns a press and the release after it into a direction word, and runs the callback registered
 * for right or left. UpdateTask does nothing while IsFlick is false; otherwise Flick stores the
 * two pointer positions and calls GetDirection on release. Up, down and touch only set Direction.
 * A screen adds its callbacks after LayerBase.Initialize, which removes both directions at each
 * entry.
 */
using Game.Core;

namespace Game.UI;

/// <summary>Recognises a horizontal flick of the pointer and calls the callback the showing screen registered for it. Off unless switched on.</summary>
public sealed class ModelManager : SingletonService<ModelManager>
{
    public enum FlickDirection
    {
        Right = 0,
        Left = 1,
    }

    private const float FlickThreshold = 30f;
    private const float TopBandStart = 1150f;

    public Vector3 touchStartPos;
    public Vector3 touchEndPos;
    public string Direction = "";

    private readonly SortedDictionary<FlickDirection, Action> _gestureCallbacks = new();

    public bool IsFlick { get; set; }

    public void Initialize() => IsFlick = false;

    /// <summary>The frame task the game state runs under "ModelManager".</summary>
    public void UpdateTask()
    {
        if (IsFlick) Flick();
    }

    /// <summary>
    /// TryAdd keeps a callback that is already there, so a direction must be removed before another
    /// action can take its place.
    /// </summary>
    public void AddGestureCallback(FlickDirection direct, Action callback) => _gestureCallbacks.TryAdd(direct, callback);

    public void RemoveGetstureCallback(FlickDirection direct) => _gestureCallbacks.Remove(direct);

    public bool HasGestureCallback(FlickDirection direct) => _gestureCallbacks.ContainsKey(direct);

    public void Flick()
    {
        var input = Rt.Input;
        // The start point stays stored over the frames until the release, when GetDirection
        // compares the two ends.
        if (input.PointerPressedThisFrame) touchStartPos = new Vector3(input.PointerPosition, 0);
        if (input.PointerReleasedThisFrame)
        {
            touchEndPos = new Vector3(input.PointerPosition, 0);
            GetDirection();
        }
    }

    public void GetDirection()
    {
        // Presses in the top band belong to the header, not to flicks.
        if (touchStartPos.Y > TopBandStart)
        {
            Direction = "";
            return;
        }
        float dx = touchEndPos.X - touchStartPos.X;
        float dy = touchEndPos.Y - touchStartPos.Y;
        // The longer axis decides, and its travel must exceed 30: from (300, 600) to (340, 610) dx
        // is 40 and dy is 10, which gives right.
        if (MathF.Abs(dy) < MathF.Abs(dx))
        {
            if (dx > FlickThreshold) Direction = "right";
            else if (dx < -FlickThreshold) Direction = "left";
        }
        else if (MathF.Abs(dy) > MathF.Abs(dx))
        {
            if (dy > FlickThreshold) Direction = "up";
            else if (dy < -FlickThreshold) Direction = "down";
        }
        else
        {
            Direction = "touch";
        }

        switch (Direction)
        {
            case "right":
                if (_gestureCallbacks.TryGetValue(FlickDirection.Right, out var right)) right();
                break;
            case "left":
                if (_gestureCallbacks.TryGetValue(FlickDirection.Left, out var left)) left();
                break;
        }
    }
}
