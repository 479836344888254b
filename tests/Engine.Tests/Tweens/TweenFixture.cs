namespace Engine.Tests.Tweens;

internal static class TweenFixture
{
    public const float Frame = 1f / 60;

    /// <summary>Runs <paramref name="make"/> inside the next frame, before the tweens tick, as game code would.</summary>
    public static T InNextFrame<T>(this TestRuntime t, Func<T> make)
    {
        T? made = default;
        t.Runtime.Scheduler.After(null, 0, () => made = make());
        t.Frame();
        return made!;
    }
}
