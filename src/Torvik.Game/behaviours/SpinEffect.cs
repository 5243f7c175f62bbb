using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>Turns its object steadily about a local axis and lets it bob up and down (the win stars).</summary>
public sealed class SpinEffect : Behaviour
{
    /// <summary>Axis in the object's own space.</summary>
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 120f;

    /// <summary>Height and rate of the bob; 0 height for none.</summary>
    public float bobHeight;
    public float bobPerSecond = 1f;

    /// <summary>Where in its cycle the bob starts, 0..1, so neighbours do not move in step.</summary>
    public float phase;

    [NonSerialized] private Vector3 _home;
    [NonSerialized] private float _t;

    protected override void Start() => _home = transform.localPosition;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _t += dt;
        var a = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
        transform.localRotation = transform.localRotation * Quaternion.CreateFromAxisAngle(a, degreesPerSecond * dt * Mathf.Deg2Rad);
        if (bobHeight != 0f)
            transform.localPosition = _home + Vector3.UnitY * (bobHeight * MathF.Sin((_t * bobPerSecond + phase) * MathF.Tau));
    }
}
