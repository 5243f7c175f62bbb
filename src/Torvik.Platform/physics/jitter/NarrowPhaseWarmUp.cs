using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Jitter2's narrow phase keeps its working state per thread and makes it on first use there:
/// the first shapes that touch on a thread make that state (80 B), and the first deep touch makes
/// the buffers of its penetration search (35 KB). On a bike that rides on its wheels the first
/// touch can come well into a ride; so before a thread's first step, two cubes sunk into each
/// other are run through the narrow phase. The state is scratch that every test sets up afresh,
/// so the simulation is the same with or without this.
/// </summary>
internal static class NarrowPhaseWarmUp
{
    [ThreadStatic] private static bool _done;

    public static void OnThisThread()
    {
        if (_done) return;
        _done = true;
        var cube = new Cube(0.5f);
        var sunk = new JVector(0.3f, 0.1f, 0.05f);
        NarrowPhase.MprEpa(cube, cube, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, sunk,
            out _, out _, out _, out _);
    }

    private readonly struct Cube(float half) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(half, direction.X), MathF.CopySign(half, direction.Y), MathF.CopySign(half, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
