namespace Torvik.Game.Tests.Courses;

/// <summary>
/// The autopilot's rides on bike 1, to the frame: how many frames each course's run took and the
/// run's exact time. Code changes that are meant to leave the riding alone must leave these alone;
/// a course retuned on purpose gets its new row from the failing test's message.
/// </summary>
internal static class AutopilotTimes
{
    /// <summary>One course ridden on its own from a fresh start at game time 0 and at 1.3 s: frames until the run ended, and its time.</summary>
    public static readonly IReadOnlyDictionary<(string Scene, double StartTime), (int Frames, float Time)> Alone =
        new Dictionary<(string, double), (int, float)>
        {
            [("1", 0.0)] = (1756, 29.249725f), [("1", 1.3)] = (1756, 29.249725f),
            [("2", 0.0)] = (2351, 39.16624f), [("2", 1.3)] = (2351, 39.16624f),
            [("3", 0.0)] = (2856, 47.58278f), [("3", 1.3)] = (2856, 47.58278f),
            [("4", 0.0)] = (2386, 39.749565f), [("4", 1.3)] = (2386, 39.749565f),
            [("5", 0.0)] = (3094, 51.549385f), [("5", 1.3)] = (3094, 51.549385f),
            [("6", 0.0)] = (3005, 50.066074f), [("6", 1.3)] = (3005, 50.066074f),
            [("7", 0.0)] = (2975, 49.566082f), [("7", 1.3)] = (2816, 46.916122f),
            [("8", 0.0)] = (2416, 40.249557f), [("8", 1.3)] = (2416, 40.249557f),
            [("9", 0.0)] = (3656, 60.91591f), [("9", 1.3)] = (3462, 57.682625f),
            [("10", 0.0)] = (3213, 53.53269f), [("10", 1.3)] = (2963, 49.366085f),
            [("11", 0.0)] = (2985, 49.732746f), [("11", 1.3)] = (3130, 52.149376f),
            [("12", 0.0)] = (3480, 57.98262f), [("12", 1.3)] = (3500, 58.31595f),
            [("13", 0.0)] = (2919, 48.632763f), [("13", 1.3)] = (2999, 49.966076f),
            [("14", 0.0)] = (2795, 46.566128f), [("14", 1.3)] = (2885, 48.066105f),
            [("15", 0.0)] = (3423, 57.032635f), [("15", 1.3)] = (3275, 54.566006f),
            [("16", 0.0)] = (3190, 53.14936f), [("16", 1.3)] = (3060, 50.982727f),
            [("17", 0.0)] = (3396, 56.58264f), [("17", 1.3)] = (3626, 60.415916f),
            [("18", 0.0)] = (4364, 72.71772f), [("18", 1.3)] = (4583, 76.3685f),
            [("19", 0.0)] = (2939, 48.96609f), [("19", 1.3)] = (2987, 49.76608f),
            [("20", 0.0)] = (3819, 63.632534f), [("20", 1.3)] = (3846, 64.08254f),
            [("21", 0.0)] = (4085, 68.06673f), [("21", 1.3)] = (4341, 72.334305f),
            [("22", 0.0)] = (3760, 62.649216f), [("22", 1.3)] = (3958, 65.94961f),
            [("23", 0.0)] = (4012, 66.8498f), [("23", 1.3)] = (4204, 70.05048f),
            [("24", 0.0)] = (5184, 86.38731f), [("24", 1.3)] = (5046, 84.086815f),
        };

    /// <summary>
    /// The whole game from a fresh install, course after course through each results screen: the
    /// session's frame when course n's results came up, and the run's time (element 0 unused).
    /// </summary>
    public static readonly (int Frames, float Time)[] Playthrough =
    {
        (0, 0f),
        (1876, 29.249725f), // 1
        (4348, 39.16624f), // 2
        (7325, 47.58278f), // 3
        (9832, 39.749565f), // 4
        (13047, 51.549385f), // 5
        (16173, 50.066074f), // 6
        (19051, 45.932804f), // 7
        (21588, 40.249557f), // 8
        (25110, 56.665974f), // 9
        (28247, 50.249405f), // 10
        (31541, 52.86603f), // 11
        (35486, 63.715866f), // 12
        (38526, 48.632763f), // 13
        (41490, 47.366116f), // 14
        (44951, 55.649323f), // 15
        (48335, 54.36601f), // 16
        (51864, 56.78264f), // 17
        (56309, 72.05091f), // 18
        (59567, 52.26604f), // 19
        (63473, 63.065876f), // 20
        (67629, 67.233215f), // 21
        (71475, 62.06589f), // 22
        (75642, 67.41659f), // 23
        (81347, 93.0554f), // 24
    };

    /// <summary>A row as it would be written in the tables above.</summary>
    public static string Row(int frames, float time) =>
        $"({frames}, {time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}f)";
}
