/*
 * Stands for one ad view without drawing anything. The code under test calls methods such as
 * LoadAd and Hide, which log and change properties; the test calls CompleteLoad, FailLoad and Tap,
 * which raise events synchronously. PendingLoads ties the two sides together: LoadAd raises it and
 * TakeLoad lowers it, so outcomes cannot outnumber requests.
 */
using System.Numerics;
using Sdk.Ads;

namespace Sdk.Testing;

/// <summary>A scripted rectangle view: records calls; the test completes or fails its loads and taps it.</summary>
public sealed class ScriptedRectangleAdView : IRectangleAdView
{
    public ScriptedRectangleAdView(string unitId, RectanglePlacement placement)
    {
        UnitId = unitId;
        Placement = placement;
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public string UnitId { get; }
    public RectanglePlacement Placement { get; }
    public List<string> Calls { get; } = new();
    /// <summary>
    /// A new view counts as visible before Show is called.
    /// </summary>
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    public Vector2? Position { get; private set; }

    /// <summary>Load requests not yet completed or failed by the test.</summary>
    public int PendingLoads { get; private set; }

    public void LoadAd()
    {
        Calls.Add("LoadAd");
        // Requests add up: two LoadAd calls need two outcomes from the test.
        PendingLoads++;
    }

    public void Show()
    {
        Calls.Add("Show");
        IsVisible = true;
    }

    public void Hide()
    {
        Calls.Add("Hide");
        IsVisible = false;
    }

    public void SetPosition(Vector2 canvasCenter)
    {
        Calls.Add($"SetPosition {canvasCenter.X} {canvasCenter.Y}");
        Position = canvasCenter;
    }

    public void Destroy()
    {
        Calls.Add("Destroy");
        IsDestroyed = true;
    }

    public void CompleteLoad()
    {
        // Taken before the event, so a handler that loads again is counted properly: 1 falls to 0,
        // then the handler's LoadAd makes it 1.
        TakeLoad();
        Loaded?.Invoke();
    }

    public void FailLoad(string message = "No fill")
    {
        TakeLoad();
        FailedToLoad?.Invoke(message);
    }

    public void Tap()
    {
        // One tap plays the whole visit in this order, and needs no completed load.
        Opening?.Invoke();
        LeavingApplication?.Invoke();
        Closed?.Invoke();
    }

    private void TakeLoad()
    {
        // Checked before the count, so a view destroyed with a load still pending reports the
        // destruction as the reason.
        if (IsDestroyed) throw new InvalidOperationException($"view {UnitId} is destroyed and raises nothing");
        if (PendingLoads == 0) throw new InvalidOperationException($"view {UnitId} has no load pending");
        PendingLoads--;
    }
}
