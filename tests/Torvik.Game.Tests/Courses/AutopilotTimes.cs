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
            [("9", 0.0)] = (3532, 58.849274f), [("9", 1.3)] = (3401, 56.665974f),
            [("10", 0.0)] = (3026, 50.41607f), [("10", 1.3)] = (2951, 49.16609f),
            [("11", 0.0)] = (2877, 47.932774f), [("11", 1.3)] = (2877, 47.932774f),
            [("12", 0.0)] = (3554, 59.215935f), [("12", 1.3)] = (3533, 58.86594f),
            [("13", 0.0)] = (2919, 48.632763f), [("13", 1.3)] = (2999, 49.966076f),
            [("14", 0.0)] = (2781, 46.332798f), [("14", 1.3)] = (2901, 48.332767f),
            [("15", 0.0)] = (3130, 52.149376f), [("15", 1.3)] = (3130, 52.149376f),
            [("16", 0.0)] = (3123, 52.03271f), [("16", 1.3)] = (3041, 50.666065f),
            [("17", 0.0)] = (3333, 55.532658f), [("17", 1.3)] = (3262, 54.349342f),
            [("18", 0.0)] = (4500, 74.98487f), [("18", 1.3)] = (4265, 71.06737f),
            [("19", 0.0)] = (2942, 49.01609f), [("19", 1.3)] = (2849, 47.466114f),
            [("20", 0.0)] = (3869, 64.46596f), [("20", 1.3)] = (3736, 62.24922f),
            [("21", 0.0)] = (4026, 67.08318f), [("21", 1.3)] = (3928, 65.4495f),
            [("22", 0.0)] = (3614, 60.21592f), [("22", 1.3)] = (3524, 58.715942f),
            [("23", 0.0)] = (4010, 66.81646f), [("23", 1.3)] = (4202, 70.01714f),
            [("24", 0.0)] = (5237, 87.27083f), [("24", 1.3)] = (5141, 85.67049f),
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
        (25263, 59.215935f), // 9
        (28340, 49.24942f), // 10
        (31338, 47.932774f), // 11
        (35021, 59.349266f), // 12
        (38172, 50.482735f), // 13
        (41134, 47.332783f), // 14
        (44385, 52.149376f), // 15
        (47737, 53.832684f), // 16
        (51125, 54.432674f), // 17
        (55678, 73.851295f), // 18
        (58648, 47.466114f), // 19
        (62521, 62.515884f), // 20
        (66570, 65.4495f), // 21
        (70289, 59.949257f), // 22
        (74586, 69.58372f), // 23
        (79877, 86.15392f), // 24
    };

    /// <summary>A row as it would be written in the tables above.</summary>
    public static string Row(int frames, float time) =>
        $"({frames}, {time.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}f)";
}
