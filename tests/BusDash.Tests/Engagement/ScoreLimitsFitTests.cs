using BusDash.Engine.Hosting;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Service.Limits;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>The service's default score limits hold what the shipped levels and buses can pay an honest player.</summary>
public sealed class ScoreLimitsFitTests : IDisposable
{
    private readonly GameRunner game = new();

    [Fact]
    public void The_quickest_wins_fit_the_hourly_limit()
    {
        float shortest = Enumerable.Range(1, LevelLoader.LevelCount).Min(n => LevelLoader.Load(n).FinishAt - LevelBuilder.StartAt);
        // A boost lets the motor pull to a quarter above the top speed.
        float fastest = BusHandling.ByBus.Max(b => b.TopSpeedKmh) / 3.6f * 1.25f;

        double winsAnHour = 3600 / (shortest / fastest);

        Assert.InRange(winsAnHour, GamePayouts.MostRacesPerHour * 0.8, GamePayouts.MostRacesPerHour);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    public void A_win_raises_the_posted_total_by_no_more_than_the_most_a_race_pays(int level)
    {
        HeadlessHost host = RaceStart.FromCommandLine(game, level, before: () => GameRun.Prefs.SetInt(SavedKeys.TotalScore, 5000));
        RaceStart.IntoFinish(host, IngameManager.Obj!._player!);

        Assert.InRange(GameRun.Prefs.GetInt(SavedKeys.TotalScore) - 5000, 900, GamePayouts.MostPerRace);
    }

    public void Dispose() => game.Dispose();
}
