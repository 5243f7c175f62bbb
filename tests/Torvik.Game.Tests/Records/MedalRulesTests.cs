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
}
