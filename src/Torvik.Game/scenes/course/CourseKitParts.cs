/*
 * Hands the objects of one course build back to the caller, which can still change them; required
 * init-only properties make the builder set each one and stop later replacement.
 */
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Course;

/// <summary>What <see cref="CourseKit.Build"/> put into the scene around the bike.</summary>
public sealed class CourseKitParts
{
    public required GameObject playerCamera { get; init; }
    /// <summary>
    /// Inactive when returned, so its camera and audio listener do not run beside the riding
    /// camera's.
    /// </summary>
    public required GameObject crashCamera { get; init; }
    public required Canvas ridingDisplay { get; init; }
    public required Canvas controls { get; init; }
    public required Canvas results { get; init; }
    public required GameObject winEffect { get; init; }
    public required GameObject riderRagdoll { get; init; }
    public required GameObject bikeWreck { get; init; }
    public required Minimap minimap { get; init; }
    /// <summary>
    /// CourseScene.Build adds the checkpoints to its gates after the kit returns, because the kit
    /// receives only their count.
    /// </summary>
    public required SplitTimes splits { get; init; }
    public required SplitDisplay splitDisplay { get; init; }
}
