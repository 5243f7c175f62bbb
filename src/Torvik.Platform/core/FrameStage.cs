namespace Torvik.Platform;

/// <summary>
/// Where a frame system runs among the others. At every point of the frame it takes part in
/// (before and after each physics step, at the frame's end, when a scene ends) the systems run
/// stage by stage in this order, and within a stage in the order they were added.
/// </summary>
public enum FrameStage
{
    /// <summary>Takes the frame's input as the game read it, before anything else ends the frame (recordings of a run).</summary>
    Capture,

    /// <summary>What the renderer draws: the scene's cameras, renderers and lights.</summary>
    Drawing,

    /// <summary>The sound mixer.</summary>
    Sound,

    /// <summary>The figures' IK pass, after the late hooks have moved the goals.</summary>
    Figures,

    /// <summary>Interface panels and on-screen controls.</summary>
    Interface,

    /// <summary>The game's own frame work that must come after all of the above (a course run's pause, restart and results).</summary>
    Game,

    /// <summary>Measuring instruments, after everything (benchmarks).</summary>
    Measure,
}
