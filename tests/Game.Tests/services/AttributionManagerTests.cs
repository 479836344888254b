/*
 * Sends the case event of AttributionManager to a recording service, with the tuning marking case
 * 3.
 */
using Game.Services;
using Game.Tests.Support;

namespace Game.Tests.Services;

public class AttributionManagerTests
{
    [Fact]
    public void The_attribution_event_for_the_marked_case_goes_out_once_over_the_life_of_the_preferences()
    {
        using var g = AdFixture.Start(("CpeStageId", 3));
        var attribution = AdFixture.Attribution(g);
        Assert.Equal(1, attribution.Connections);
        var manager = AttributionManager.Instance!;
        // The argument is one below the tuned id: 1 sends nothing, while 2 matches CpeStageId 3
        // and sets CPE_CLEAR_3, which stops the repeat.
        manager.SendCaseEventOnce(1);
        manager.SendCaseEventOnce(2);
        manager.SendCaseEventOnce(2);
        Assert.Equal(new[] { "level_start_2" }, attribution.Events);
        Assert.Equal(1, g.Rt.Prefs.GetInt("CPE_CLEAR_3"));

        g.Rt.SetPaused(true);
        g.Rt.SetPaused(false);
        Assert.Equal(2, attribution.Connections);
        Assert.Equal(0, g.Log.Count(attribution.ApiKey!));
    }
}
