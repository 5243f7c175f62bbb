using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Behaviours;

/// <summary>
/// A wheel's dust: hung under a suspension wheel, it kicks up small puffs at the tyre's contact
/// while the tyre slides (skidding under the brake, spinning up, drifting) and lets them drift,
/// swell and fade. Its children are the puffs, each with its own material so it can fade alone.
/// </summary>
public sealed class WheelDust : Behaviour
{
    /// <summary>Slip beyond which the tyre throws dust, forward and sideways.</summary>
    public float forwardSlipLimit = 0.35f;
    public float sidewaysSlipLimit = 0.3f;

    /// <summary>Below this speed of the bike (m/s) no dust rises.</summary>
    public float minSpeed = 1f;

    /// <summary>Lifetime of one puff (s), its size at the start and at the end (m), and its opacity.</summary>
    public float life = 0.7f;
    public float startSize = 0.12f;
    public float endSize = 0.55f;
    public float opacity = 0.45f;

    [NonSerialized] private WheelCollider? _wheel;
    [NonSerialized] private float[] _age = [];
    [NonSerialized] private Vector3[] _drift = [];
    [NonSerialized] private Vector3[] _at = [];
    [NonSerialized] private float _emit;
    [NonSerialized] private int _next;

    protected override void Start()
    {
        int n = transform.childCount;
        _age = new float[n];
        _drift = new Vector3[n];
        _at = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _age[i] = life;
            Show(i, false);
        }
    }

    protected override void Update()
    {
        if (!IsAlive(_wheel)) _wheel = GetComponentInParent<WheelCollider>();
        float dt = Time.deltaTime;
        // Only a moving bike throws dust: one held still after the run has ended does not.
        if (_wheel != null && _wheel.GetGroundHit(out var hit)
            && _wheel.attachedRigidbody is { } body && body.velocity.LengthSquared() > minSpeed * minSpeed
            && (MathF.Abs(hit.forwardSlip) > forwardSlipLimit || MathF.Abs(hit.sidewaysSlip) > sidewaysSlipLimit))
        {
            _emit += dt;
            while (_emit > 0.06f && _age.Length > 0)
            {
                _emit -= 0.06f;
                Spawn(hit.point);
            }
        }
        for (int i = 0; i < _age.Length && i < transform.childCount; i++)
        {
            if (_age[i] >= life) continue;
            _age[i] += dt;
            var t = transform.GetChild(i);
            if (_age[i] >= life) { Show(i, false); continue; }
            float k = _age[i] / life;
            // Puffs stay where they were kicked up while the bike rides on.
            _at[i] += _drift[i] * dt;
            t.position = _at[i];
            t.localScale = Vector3.One * (startSize + (endSize - startSize) * k);
            var r = t.gameObject.GetComponent<MeshRenderer>();
            if (r?.material != null) r.material.alpha = opacity * (1f - k);
        }
    }

    private void Spawn(Vector3 at)
    {
        int i = _next;
        _next = (_next + 1) % _age.Length;
        var t = transform.GetChild(i);
        _at[i] = at + Vector3.UnitY * 0.05f;
        t.position = _at[i];
        _age[i] = 0f;
        _drift[i] = new Vector3((i % 3 - 1) * 0.25f, 0.45f, (i % 2 == 0 ? -0.2f : 0.2f));
        Show(i, true);
    }

    private void Show(int i, bool on)
    {
        var r = transform.GetChild(i).gameObject.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = on;
    }
}
