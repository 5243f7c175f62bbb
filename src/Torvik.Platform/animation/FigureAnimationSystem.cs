namespace Torvik.Platform.Animation;

/// <summary>
/// Runs the figures' animation pass once a frame, after the late hooks: each enabled, active
/// figure takes its pose, lets its behaviours set IK goals, and solves its limbs.
/// </summary>
public sealed class FigureAnimationSystem : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly List<FigureAnimator> _animators = new();
    private readonly List<FigureAnimator> _running = new();

    private FigureAnimationSystem(GameWorld world) => _world = world;

    /// <summary>The world's figure animation system, installed on first use.</summary>
    public static FigureAnimationSystem Of(GameWorld world)
    {
        var s = world.GetSystem<FigureAnimationSystem>();
        if (s != null) return s;
        s = new FigureAnimationSystem(world);
        world.AddSystem(s);
        return s;
    }

    public IReadOnlyList<FigureAnimator> animators => _animators;

    internal void Add(FigureAnimator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(FigureAnimator animator) => _animators.Remove(animator);

    void IFrameSystem.LateFrame(bool paused)
    {
        // A paused game runs no game hooks, so no IK pass either: the figures hold their pose.
        if (paused || _animators.Count == 0) return;
        float dt = _world.Time.deltaTime;
        // A pass may add or remove figures; walk a copy.
        _running.Clear();
        _running.AddRange(_animators);
        foreach (var a in _running)
        {
            if (a.isActiveAndEnabled) a.FramePass(dt);
        }
        _running.Clear();
    }

    void IFrameSystem.SceneCleared() => _animators.Clear();
}
