using Torvik.Game.Records;

namespace Torvik.Game.Tests.Records;

public class MedalRulesTests
{
    [Theory]
    [InlineData(35.2f, 40, 50, 60, Medal.Gold)]
    [InlineData(40f, 40, 50, 60, Medal.Gold)]
    [InlineData(40.99f, 40, 50, 60, Medal.Gold)] // the HUD shows 40
    [InlineData(41f, 40, 50, 60, Medal.Silver)]
    [InlineData(50.5f, 40, 50, 60, Medal.Silver)]
    [InlineData(60f, 40, 50, 60, Medal.Bronze)]
    [InlineData(61f, 40, 50, 60, Medal.None)]
    [InlineData(30f, 0, 0, 0, Medal.None)] // a course without targets
    [InlineData(float.NaN, 40, 50, 60, Medal.None)]
    [InlineData(-1f, 40, 50, 60, Medal.None)]
    public void TheMedalFollowsTheCourseTargets(float time, int gold, int silver, int bronze, Medal expected)
    {
        Assert.Equal(expected, MedalRules.For(time, gold, silver, bronze));
    }

    [Theory]
    [InlineData(new[] { 29.6f, 29.7f, 29.7f, 29.8f, 29.9f }, 29, 36, 45)] // the rider on course 1
    [InlineData(new[] { 97.8f, 102.3f, 104.0f, 110.0f }, 97, 124, 155)]
    [InlineData(new[] { 1.2f }, 1, 2, 3)] // each medal a second over the one before
    [InlineData(new float[0], 0, 0, 0)] // never won: no medals
    public void Medal_times_come_from_the_riders_best_and_multiples_of_its_median(float[] sorted, int gold, int silver, int bronze)
    {
        Assert.Equal((gold, silver, bronze), MedalRules.FromRiderTimes(sorted));
    }

    [Fact]
    public void A_careful_first_win_of_course_1_earns_bronze_and_riding_as_the_rider_does_at_its_best_gold()
    {
        // The rider's won times on course 1 over 40 tries lie between 29.6 and 29.9 s; a person's
        // first win there, looking where to go, took 44.6 s.
        var (gold, silver, bronze) = MedalRules.FromRiderTimes(new[] { 29.6f, 29.7f, 29.8f, 29.8f, 29.9f });
        Assert.Equal(Medal.Bronze, MedalRules.For(44.6f, gold, silver, bronze));
        Assert.Equal(Medal.Silver, MedalRules.For(34.9f, gold, silver, bronze));
        Assert.Equal(Medal.Gold, MedalRules.For(29.9f, gold, silver, bronze));
    }
}
