namespace Engine.Time;

/// <summary>The waits a routine yields. Yielding null waits one frame; yielding an IEnumerator runs it to its end first.</summary>
public static class Wait
{
    public static IWait Seconds(float seconds) => new WaitSeconds(seconds);
    public static IWait Frame => WaitFrame.Instance;
    public static IWait Until(Func<bool> condition) => new WaitUntil(condition);
    public static IWait While(Func<bool> condition) => new WaitUntil(() => !condition());

    private sealed class WaitSeconds : IWait
    {
        private readonly float _seconds;
        private double _end = double.NaN;
        public WaitSeconds(float seconds) => _seconds = seconds;

        public bool KeepWaiting(Clock clock)
        {
            // The wait starts when the routine first asks, i.e. in the frame it was yielded.
            if (double.IsNaN(_end)) _end = clock.Time + _seconds;
            return clock.Time < _end - Clock.Tolerance;
        }
    }

    private sealed class WaitFrame : IWait
    {
        public static readonly WaitFrame Instance = new();
        public bool KeepWaiting(Clock clock) => false;
    }

    private sealed class WaitUntil : IWait
    {
        private readonly Func<bool> _condition;
        public WaitUntil(Func<bool> condition) => _condition = condition;
        public bool KeepWaiting(Clock clock) => !_condition();
    }
}
