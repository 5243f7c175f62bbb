using System.Numerics;

namespace Torvik.Platform.Animation;

/// <summary>
/// Animates a humanoid figure built from its own child objects. Its "animation" is a stored pose
/// (a local rotation per bone). Each pass puts the figure in that pose, lets the behaviours on the
/// figure's object set IK goals in their OnIK hook, then bends the four limbs towards the goals
/// with a two-bone solver: the position weight blends the limb from its pose onto the goal, the
/// rotation weight blends the hand or foot rotation onto the goal's. A pass runs every frame after
/// the late hooks; <see cref="Update(float)"/> asks for one, which that pass serves when it is
/// still to come this frame, and which runs at once otherwise.
/// </summary>
public sealed class FigureAnimator : Behaviour
{
    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;
    private const int GoalCount = 4;

    // Upper bone, middle bone and limb end of each goal, in AvatarIKGoal order.
    private static readonly HumanBone[][] Limbs =
    {
        new[] { HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot },
        new[] { HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot },
        new[] { HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand },
        new[] { HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand },
    };

    /// <summary>Bone objects by <see cref="HumanBone"/>; unset ones are looked up by name among the figure's children.</summary>
    public Transform?[] bones = new Transform?[BoneCount];

    /// <summary>The pose: a local rotation per bone, used where <see cref="posed"/> is set.</summary>
    public Quaternion[] poseRotations = NewIdentities(BoneCount);
    public bool[] posed = new bool[BoneCount];

    /// <summary>
    /// Directions, in the figure root's own axes, that each limb's middle joint bends towards:
    /// knees forward and a little out, elbows back and out.
    /// </summary>
    public Vector3[] bendHints =
    {
        new(-0.15f, 0f, 1f),
        new(0.15f, 0f, 1f),
        new(-0.6f, 0f, -1f),
        new(0.6f, 0f, -1f),
    };

    [NonSerialized] private readonly Vector3[] _goalPosition = new Vector3[GoalCount];
    [NonSerialized] private readonly Quaternion[] _goalRotation = NewIdentities(GoalCount);
    [NonSerialized] private readonly float[] _positionWeight = new float[GoalCount];
    [NonSerialized] private readonly float[] _rotationWeight = new float[GoalCount];
    // Goals set outside a pass are kept by every pass up to the end of the frame.
    [NonSerialized] private readonly bool[] _heldPosition = new bool[GoalCount];
    [NonSerialized] private readonly bool[] _heldRotation = new bool[GoalCount];
    // In a pass: goals already given (held, or set by a hook); the others are read from the pose when asked for.
    [NonSerialized] private readonly bool[] _positionGiven = new bool[GoalCount];
    [NonSerialized] private readonly bool[] _rotationGiven = new bool[GoalCount];
    [NonSerialized] private bool _bonesResolved;
    [NonSerialized] private bool _inPass;
    // An evaluation asked for during the frame, before the frame's pass, and the time it advances by.
    [NonSerialized] private bool _requested;
    [NonSerialized] private float _requestedDelta;

    /// <summary>Animation time: the sum of the time steps the passes advanced by.</summary>
    public float time { get; private set; }

    /// <summary>How many passes have run (the frames' own, and those asked for with <see cref="Update(float)"/> that ran at once).</summary>
    [field: NonSerialized] public int passCount { get; private set; }

    /// <summary>True while the behaviours' OnIK hooks run.</summary>
    public bool isInIKPass => _inPass;

    /// <summary>Whether a pose has been stored; the first pass stores the figure as it stands otherwise.</summary>
    public bool hasPose
    {
        get { foreach (var p in posed) if (p) return true; return false; }
    }

    private static Quaternion[] NewIdentities(int n)
    {
        var a = new Quaternion[n];
        Array.Fill(a, Quaternion.Identity);
        return a;
    }

    protected internal override void OnAttached() => FigureAnimationSystem.Of(world).Add(this);
    protected internal override void OnDetached() => FigureAnimationSystem.Of(world).Remove(this);

    // ---- Skeleton ----

    public Transform? GetBoneTransform(HumanBone bone)
    {
        ResolveBones();
        var t = bones[(int)bone];
        return IsAlive(t) ? t : null;
    }

    public void SetBone(HumanBone bone, Transform? boneTransform)
    {
        bones[(int)bone] = boneTransform;
        _bonesResolved = false;
    }

    /// <summary>Fills unset bones from the figure's descendants named like the bone.</summary>
    public void ResolveBones()
    {
        if (_bonesResolved) return;
        _bonesResolved = true;
        for (int i = 0; i < BoneCount; i++)
        {
            if (IsAlive(bones[i])) continue;
            bones[i] = FindDescendant(transform, ((HumanBone)i).ToString());
        }
    }

    private static Transform? FindDescendant(Transform t, string boneName)
    {
        foreach (var c in t.childrenView)
        {
            if (c.gameObject.name == boneName) return c;
            var deeper = FindDescendant(c, boneName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    // ---- Pose ----

    /// <summary>Stores the current local rotations of all the figure's bones as its pose.</summary>
    public void CapturePose()
    {
        ResolveBones();
        for (int i = 0; i < BoneCount; i++)
        {
            var t = bones[i];
            posed[i] = IsAlive(t);
            poseRotations[i] = posed[i] ? t!.localRotation : Quaternion.Identity;
        }
    }

    public void SetPoseRotation(HumanBone bone, Quaternion localRotation)
    {
        poseRotations[(int)bone] = Quaternion.Normalize(localRotation);
        posed[(int)bone] = true;
    }

    public Quaternion GetPoseRotation(HumanBone bone) => poseRotations[(int)bone];

    public void SetBendHint(AvatarIKGoal goal, Vector3 figureDirection) => bendHints[(int)goal] = figureDirection;
    public Vector3 GetBendHint(AvatarIKGoal goal) => bendHints[(int)goal];

    // ---- IK goals ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition)
    {
        _goalPosition[(int)goal] = worldPosition;
        if (_inPass) _positionGiven[(int)goal] = true;
        else _heldPosition[(int)goal] = true;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation)
    {
        _goalRotation[(int)goal] = Quaternion.Normalize(worldRotation);
        if (_inPass) _rotationGiven[(int)goal] = true;
        else _heldRotation[(int)goal] = true;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _positionWeight[(int)goal] = Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _rotationWeight[(int)goal] = Clamp01(weight);

    /// <summary>The goal's position: in a pass before any is set, where the pose puts the limb's end.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal)
    {
        if (_inPass) ReadAnimatedPosition((int)goal);
        return _goalPosition[(int)goal];
    }

    public Quaternion GetIKRotation(AvatarIKGoal goal)
    {
        if (_inPass) ReadAnimatedRotation((int)goal);
        return _goalRotation[(int)goal];
    }
    public float GetIKPositionWeight(AvatarIKGoal goal) => _positionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _rotationWeight[(int)goal];

    private static float Clamp01(float w) => float.IsNaN(w) ? 0f : Mathf.Clamp01(w);

    // ---- Passes ----

    /// <summary>
    /// Evaluates the figure, advancing its time by the step: pose, OnIK hooks, limbs. Asked during a
    /// frame before the frame's own pass, the evaluation is that pass (the figure is solved once a
    /// frame, with the goals as they stand after the late hooks); asked at any other time, it runs at once.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!_inPass && FigureAnimationSystem.Of(world).PassAhead)
        {
            _requested = true;
            if (float.IsFinite(deltaTime) && deltaTime > 0f) _requestedDelta += deltaTime;
            return;
        }
        Evaluate(deltaTime);
    }

    internal void FramePass(float deltaTime)
    {
        float asked = TakeRequest();
        Evaluate(asked > 0f ? asked + deltaTime : deltaTime);
        Array.Clear(_heldPosition);
        Array.Clear(_heldRotation);
    }

    /// <summary>Runs an evaluation asked for this frame that no frame pass serves (paused, or the figure switched off).</summary>
    internal void ServeRequest()
    {
        if (!_requested) return;
        Evaluate(TakeRequest());
    }

    /// <summary>
    /// This frame's pass in a world nobody draws: the figure's clock and requests move on as the
    /// pass would move them, but no pose is solved, since only the picture would show it.
    /// </summary>
    internal void PassUnseen(float deltaTime, bool framePass)
    {
        if (!framePass && !_requested) return;
        float asked = TakeRequest();
        float step = framePass && asked > 0f ? asked + deltaTime : framePass ? deltaTime : asked;
        if (float.IsFinite(step) && step > 0f) time += step;
        if (!framePass) return;
        Array.Clear(_heldPosition);
        Array.Clear(_heldRotation);
    }

    private float TakeRequest()
    {
        float asked = _requestedDelta;
        _requested = false;
        _requestedDelta = 0f;
        return asked;
    }

    private void Evaluate(float deltaTime)
    {
        // An OnIK hook that asks for another pass gets none: the figure is being solved already.
        if (_inPass) return;
        if (float.IsFinite(deltaTime) && deltaTime > 0f) time += deltaTime;
        passCount++;
        ResolveBones();
        if (!hasPose) CapturePose();
        ApplyPose();
        for (int g = 0; g < GoalCount; g++)
        {
            _positionGiven[g] = _heldPosition[g];
            _rotationGiven[g] = _heldRotation[g];
        }

        _inPass = true;
        try { world.DispatchIK(gameObject, 0); }
        finally { _inPass = false; }

        // The goals no hook gave hold the pose of their limb's end.
        for (int g = 0; g < GoalCount; g++)
        {
            ReadAnimatedPosition(g);
            ReadAnimatedRotation(g);
        }
        for (int g = 0; g < GoalCount; g++) SolveLimb(g);
    }

    private void ApplyPose()
    {
        for (int i = 0; i < BoneCount; i++)
        {
            var t = bones[i];
            if (posed[i] && IsAlive(t)) t!.localRotation = poseRotations[i];
        }
    }

    // A goal not given in this pass (nor held from outside it) holds the pose of its limb's end,
    // read when first asked for: a hook that sets every goal costs no reading.
    private void ReadAnimatedPosition(int g)
    {
        if (_positionGiven[g]) return;
        _positionGiven[g] = true;
        var end = bones[(int)Limbs[g][2]];
        if (IsAlive(end)) _goalPosition[g] = end!.position;
    }

    private void ReadAnimatedRotation(int g)
    {
        if (_rotationGiven[g]) return;
        _rotationGiven[g] = true;
        var end = bones[(int)Limbs[g][2]];
        if (IsAlive(end)) _goalRotation[g] = end!.rotation;
    }

    private void SolveLimb(int g)
    {
        float pw = _positionWeight[g], rw = _rotationWeight[g];
        if (pw <= 0f && rw <= 0f) return;
        var limb = Limbs[g];
        var upper = bones[(int)limb[0]];
        var lower = bones[(int)limb[1]];
        var end = bones[(int)limb[2]];
        if (!IsAlive(upper) || !IsAlive(lower) || !IsAlive(end)) return;

        if (pw > 0f)
        {
            Quaternion upperRotation = upper!.rotation;
            Quaternion lowerRotation = lower!.rotation;
            Vector3 hint = transform.TransformDirection(bendHints[g]);
            var r = TwoBoneIK.Solve(upper.position, lower.position, end!.position, _goalPosition[g], hint, pw);
            upper.rotation = r.UpperDelta * upperRotation;
            lower.rotation = r.LowerDelta * r.UpperDelta * lowerRotation;
        }
        if (rw > 0f)
            end!.rotation = Quaternion.Normalize(Quaternion.Slerp(end.rotation, _goalRotation[g], rw));
    }
}
