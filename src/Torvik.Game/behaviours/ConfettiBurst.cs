using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Behaviours;

/// <summary>
/// A fountain of confetti: its children are the flakes. When the object is switched on they burst
/// upward from its origin, tumble and flutter down, and each flake that falls below the floor is
/// thrown up again, so the celebration goes on for as long as the object shows. A player who
/// turned confetti off sees none: the flakes stay hidden (read every frame, so the change shows
/// at once), and burst afresh when it is turned back on.
/// </summary>
public sealed class ConfettiBurst : Behaviour
{
    /// <summary>Upward launch speed (metres per second) and its spread.</summary>
    public float launchSpeed = 4.2f;
    public float spread = 2.6f;

    /// <summary>Fall acceleration; confetti falls gently.</summary>
    public float gravity = 4.5f;

    /// <summary>Air drag per second on the flakes' speed.</summary>
    public float drag = 1.4f;

    /// <summary>Flakes that sink this far below the origin are thrown up again.</summary>
    public float floor = -1.6f;

    [NonSerialized] private Vector3[] _velocity = [];
    [NonSerialized] private Vector3[] _spin = [];
    [NonSerialized] private bool _shown = true;

    // Its own random source, so the celebration does not shift the game's random draws.
    [NonSerialized] private GameRandom _rng = new(0xC0FE77UL);

    protected override void Start()
    {
        int n = transform.childCount;
        _velocity = new Vector3[n];
        _spin = new Vector3[n];
        for (int i = 0; i < n; i++) Launch(i, _rng.Value * 0.6f);
        Follow(GameSettings.Of(world).Confetti);
    }

    protected override void Update()
    {
        bool on = GameSettings.Of(world).Confetti;
        bool was = _shown;
        Follow(on);
        if (!on) return;
        if (!was) for (int i = 0; i < _velocity.Length && i < transform.childCount; i++) Launch(i, _rng.Value * 0.6f);
        float dt = Time.deltaTime;
        float keep = MathF.Exp(-drag * dt);
        for (int i = 0; i < _velocity.Length && i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            _velocity[i] = (_velocity[i] - Vector3.UnitY * gravity * dt) * keep;
            t.localPosition += _velocity[i] * dt;
            t.localRotation = t.localRotation * Mathf.Euler(_spin[i] * dt);
            if (t.localPosition.Y < floor) Launch(i, 0f);
        }
    }

    /// <summary>Shows or hides the flakes as the player's setting says.</summary>
    private void Follow(bool on)
    {
        if (on == _shown) return;
        _shown = on;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(on);
    }

    /// <summary>Sends flake i up from the origin; <paramref name="head"/> seconds of flight already done.</summary>
    private void Launch(int i, float head)
    {
        var t = transform.GetChild(i);
        float a = _rng.Range(0f, MathF.Tau);
        float s = _rng.Range(0.2f, 1f) * spread;
        _velocity[i] = new Vector3(MathF.Cos(a) * s, launchSpeed * _rng.Range(0.7f, 1.15f), MathF.Sin(a) * s);
        _spin[i] = new Vector3(_rng.Range(-400f, 400f), _rng.Range(-400f, 400f), _rng.Range(-400f, 400f));
        t.localPosition = _velocity[i] * head;
        t.localRotation = Mathf.Euler(_rng.Range(0f, 360f), _rng.Range(0f, 360f), 0f);
    }
}
