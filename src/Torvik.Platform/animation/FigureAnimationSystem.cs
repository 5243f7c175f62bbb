namespace Torvik.Platform.Animation;

/// <summary>
/// Runs the figures' animation pass once a frame, after the late hooks: each enabled, active
/// figure takes its pose, lets its behaviours set IK goals, and solves its limbs. An evaluation a
/// hook asks for earlier in the frame (<see cref="FigureAnimator.Update(float)"/>) is served by
/// this pass, so a figure is solved once a frame. In a world nobody draws
/// (<see cref="GameWorld.drawn"/>) no figure is solved: a pose is only ever seen.
/// </summary>
public sealed class FigureAnimationSystem : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly List<FigureAnimator> _animators = new();
    private readonly List<FigureAnimator> _running = new();

    // The frame whose pass has run (or is running); until then, this frame's pass is still to come.
    private int _passFrame;

    internal FigureAnimationSystem(GameWorld world) => _world = world;

    /// <summary>The world's figure animation system (every world has one).</summary>
    public static FigureAnimationSystem Of(GameWorld world) =>
        world.GetSystem<FigureAnimationSystem>() ?? throw new MissingReferenceException("the world's figure animation system");

    public IReadOnlyList<FigureAnimator> animators => _animators;

    internal void Add(FigureAnimator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(FigureAnimator animator) => _animators.Remove(animator);

    /// <summary>Whether this frame's pass is still to come: a frame is under way and its pass has not begun.</summary>
    internal bool PassAhead => _world.Time.frameCount != _passFrame;

    void IFrameSystem.LateFrame(bool paused)
    {
        _passFrame = _world.Time.frameCount;
        if (_animators.Count == 0) return;
        float dt = _world.Time.deltaTime;
        // A pass may add or remove figures; walk a copy.
        _running.Clear();
        _running.AddRange(_animators);
        foreach (var a in _running)
        {
            // A paused game runs no game hooks, so no IK pass either: the figures hold their pose.
            // An evaluation asked for this frame is still made, for a figure the pass leaves out too.
            bool framePass = !paused && a.isActiveAndEnabled;
            if (!_world.drawn) a.PassUnseen(dt, framePass);
            else if (framePass) a.FramePass(dt);
            else a.ServeRequest();
        }
        _running.Clear();
    }

    void IFrameSystem.SceneCleared() => _animators.Clear();
}
