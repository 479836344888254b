namespace Game.Tests.FullGame;

public class MonkeyTests
{
    /// <summary>MONKEY_ACTIONS=100000 (and MONKEY_SEED) make the long run; the suite runs a short one, with a seed
    /// whose 3,000 actions reach the verdict and answer screens of the shipped pack.</summary>
    [Fact]
    public void A_random_player_never_breaks_the_game_nor_its_save()
    {
        int actions = int.TryParse(Environment.GetEnvironmentVariable("MONKEY_ACTIONS"), out var n) ? n : 3000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MONKEY_SEED"), out var s) ? s : 2;
        var monkey = new MonkeyRun(seed);
        monkey.Run(actions);
        Console.WriteLine($"monkey seed {seed}: {monkey.Actions} actions, {monkey.GameSeconds:0} s of game time, {monkey.Switches} screen switches, " +
            $"{monkey.Stalls} stalls; screens {string.Join(" ", monkey.ScreensSeen.Order())}; dialogs {string.Join(" ", monkey.DialogsSeen.Order())}");
        foreach (var (state, count) in monkey.TimeIn.OrderByDescending(p => p.Value).Take(8))
            Console.WriteLine($"  {count,7} actions in {state}");
        Assert.Equal(0, monkey.Stalls);
        Assert.Contains("ClearLayer", monkey.ScreensSeen);
        Assert.Contains("MissLayer", monkey.ScreensSeen);
        monkey.QuitAndCheckSave();
    }
}
