using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Menu;

/// <summary>Spins its object about its own axes by a fixed turn every physics step (the course list's highlight).</summary>
public class UIRotate : Behaviour
{
    /// <summary>Euler angles in degrees turned by in each physics step; not scaled by time.</summary>
    public Vector3 don;

    protected override void FixedUpdate()
    {
        transform.localRotation *= Mathf.Euler(don.X, don.Y, don.Z);
    }
}
