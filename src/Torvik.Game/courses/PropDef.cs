using System.Numerics;

namespace Torvik.Game.Courses;

/// <summary>A free-standing prop: scenery, or a ride feature of the free ride (ramp, bowl, box).</summary>
public sealed record PropDef
{
    public string Kind { get; init; } = "";
    public Vector3 Position { get; init; }
    /// <summary>Yaw in degrees.</summary>
    public float Heading { get; init; }
    public float Size { get; init; } = 1f;
    /// <summary>"Engel" makes it a solid hazard, "" plain scenery or ride surface.</summary>
    public bool Hazard { get; init; }
}
