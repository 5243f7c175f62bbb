namespace Torvik.Game.Progress;

/// <summary>
/// Every key the game keeps in the preferences store. All values are 32-bit integers and a key
/// that was never written reads 0. The course keys are the course scenes' own names.
/// </summary>
public static class SaveKeys
{
    /// <summary>Selected bike, 1 to 4.</summary>
    public const string Selected = "secilen";
    /// <summary>First start done, 0 or 1.</summary>
    public const string FirstStartDone = "ilkgiris";
    /// <summary>Steering mode: 1 = device tilt, anything else = on-screen controls.</summary>
    public const string Tilt = "tilt";
    /// <summary>The course was entered as a free ride, 0 or 1.</summary>
    public const string FreeRide = "free";
    /// <summary>Money balance, whole units.</summary>
    public const string Money = "para";
    /// <summary>Total whole kilometres of won runs.</summary>
    public const string Lead = "Lead";

    /// <summary>The ownership key of bike 2, 3 or 4 ("market2" … "market4").</summary>
    public static string Owned(int bike) => bike switch
    {
        2 => "market2",
        3 => "market3",
        4 => "market4",
        _ => throw new ArgumentOutOfRangeException(nameof(bike), bike, "Only bikes 2 to 4 have an ownership key."),
    };

    /// <summary>The completion key of a course: the course scene's own name.</summary>
    public static string Completed(string courseSceneName) => courseSceneName;

    /// <summary>The completion key of course N ("1" … "24").</summary>
    public static string Completed(int course) => SceneNames.Course(course);
}
