using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Jitter2's sweep for fast bodies (continuous collision) compiles its code the first time a body
/// moves further in a step than half its size near something: in a ride, the crash, when the
/// rider's and the wreck's pieces are thrown and fall, which stalled that frame by several
/// milliseconds. A small world of its own (a floor and a piece falling fast onto it) runs that
/// code once, on the thread that calls this; nothing of it touches any other world.
/// </summary>
public static class FastBodyWarmUp
{
    public static void Run()
    {
        using var world = new World { SubstepCount = 1, Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        var piece = world.CreateRigidBody();
        piece.AddShape(new BoxShape(0.1f));
        piece.Position = new JVector(0f, 1.2f, 0f);
        piece.Velocity = new JVector(0.5f, -30f, 0f);
        piece.AngularVelocity = new JVector(2f, 0f, 0.5f);
        piece.EnableCcd = true;
        for (int i = 0; i < 12; i++) world.Step(1f / 60f, false);
    }
}
