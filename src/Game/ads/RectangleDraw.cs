using Game.Content;

namespace Game.Ads;

/// <summary>
/// The weighted draw that picks a rectangle network: result 0 is the first network, 1 to 4 have no network
/// behind them, 5 is the second network. The weights are percent bands laid end to end over 1 to 100.
/// </summary>
public static class RectangleDraw
{
    public static long[] WeightsOf(Status status, bool trapFlag) => trapFlag
        ? new[] { status.TrapAdmobRatio1, status.TrapAdmobRatio2, status.TrapAdmobRatio3, status.TrapAdmobRatio4, status.TrapAdmobRatio5, status.TrapAdgRatio }
        : new[] { status.AdmobRatio1, status.AdmobRatio2, status.AdmobRatio3, status.AdmobRatio4, status.AdmobRatio5, status.AdgRatio };

    /// <summary>
    /// The result for the drawn number <paramref name="b"/> (1 to 100). Bands are closed at both ends and a later
    /// band wins a shared boundary; the first band and anything past the last give 0.
    /// </summary>
    public static int Pick(int b, IReadOnlyList<long> weights)
    {
        int result = 0;
        long sum = weights[0];
        for (int i = 1; i < weights.Count; i++)
        {
            long start = sum;
            sum += weights[i];
            if (weights[i] != 0 && start <= b && b <= sum) result = i;
        }
        return result;
    }
}
