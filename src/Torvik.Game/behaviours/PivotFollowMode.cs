namespace Torvik.Game.Behaviours;

/// <summary>How a bike model's part takes its pose from the controller-driven pivot it shadows.</summary>
public enum PivotFollowMode
{
    /// <summary>The pivot's whole pose, seen from the bike's root, carried over into the leaning chassis (wheels).</summary>
    Pose,

    /// <summary>Only the pivot's steer yaw, turned about the part's own head axis at its own place (bars, fork).</summary>
    Steer,

    /// <summary>The steer yaw about the head axis plus the pivot's rise and fall on the suspension (fork lowers, fender).</summary>
    SteerSuspended,

    /// <summary>Only the pivot's turn about its x axis, at the part's own place (pedal crank).</summary>
    Crank,
}
