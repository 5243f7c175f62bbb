using System.Diagnostics;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// Splits a ride's wall time: the physics step as the frame loop calls it (the engine's layer and
/// the systems' pre-step work around Jitter2's own step) and, inside it, Jitter2's step alone.
/// It goes in the first stage, so it brackets the other systems' pre-step work with the step.
/// </summary>
internal sealed class StepClock : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly Stopwatch _physics = new();
    private readonly Stopwatch _jitter = new();
    private Jitter2.World? _watched;

    public StepClock(GameWorld world) => _world = world;

    public double PhysicsSeconds => _physics.Elapsed.TotalSeconds;
    public double JitterSeconds => _jitter.Elapsed.TotalSeconds;
    public JitterStats Stats { get; } = new();

    public void BeforePhysicsStep()
    {
        var j = _world.Physics.Jitter;
        if (j != _watched)
        {
            _watched = j;
            j.PreStep += _ => _jitter.Start();
            j.PostStep += _ => _jitter.Stop();
            Stats.Watch(j);
        }
        _physics.Start();
    }

    public void AfterPhysicsStep() => _physics.Stop();
}
