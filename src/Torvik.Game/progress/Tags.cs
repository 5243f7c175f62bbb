namespace Torvik.Game.Progress;

/// <summary>The object tags the run rules know; course scenes tag what they build with them.</summary>
public static class Tags
{
    /// <summary>A solid obstacle: touching it at any speed loses the run.</summary>
    public const string Obstacle = "Engel";

    /// <summary>A volume that loses the run when ridden into: water, a pit, the ground beyond the course.</summary>
    public const string KillVolume = "Engel2";

    /// <summary>A checkpoint's trigger volume; passing the last one wins the run.</summary>
    public const string Checkpoint = "Finish";
}
