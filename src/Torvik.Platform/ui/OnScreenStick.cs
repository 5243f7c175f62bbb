using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// A drag stick: a pointer pressed on it and dragged feeds <see cref="horizontalAxis"/> and
/// <see cref="verticalAxis"/> as analog values (up is positive) from source
/// <see cref="UISystem.InputSource"/>, and moves the <see cref="knob"/> with the pointer.
/// </summary>
public sealed class OnScreenStick : Behaviour
{
    public string horizontalAxis = "Horizontal";
    public string? verticalAxis = "Vertical";

    /// <summary>How far the pointer travels for a full deflection, in reference pixels; 0 uses half the stick's shorter side.</summary>
    public float range;

    /// <summary>Deflections shorter than this fraction read as zero.</summary>
    public float deadZone = 0.1f;

    /// <summary>Moved to follow the pointer while dragged.</summary>
    public UIRect? knob;

    [NonSerialized] internal ScreenRect _rect;
    [NonSerialized] internal float _scale = 1f;
    [NonSerialized] internal bool _captured;

    /// <summary>The current deflection, each axis −1..1, up and right positive.</summary>
    public Vector2 value { get; private set; }

    internal void Drag(Vector2 pointer)
    {
        float scale = MathF.Max(_scale, 1e-6f);
        float reachRef = range > 0 ? range : MathF.Min(_rect.width, _rect.height) * 0.5f / scale;
        float reachPx = MathF.Max(reachRef * scale, 1e-3f);
        var d = (pointer - _rect.center) / reachPx;
        float len = d.Length();
        if (len > 1f) d /= len;
        var v = len < deadZone ? Vector2.Zero : d;
        Feed(new Vector2(v.X, -v.Y), d * reachRef);
    }

    internal void Release() => Feed(Vector2.Zero, Vector2.Zero);

    private void Feed(Vector2 v, Vector2 knobOffset)
    {
        value = v;
        var input = world.Input;
        input.SetAnalog(horizontalAxis, UISystem.InputSource, v.X);
        if (verticalAxis != null) input.SetAnalog(verticalAxis, UISystem.InputSource, v.Y);
        if (IsAlive(knob)) knob!.anchoredPosition = knobOffset;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active && _captured) { _captured = false; Release(); }
    }

    protected internal override void OnDetached()
    {
        if (_captured) { _captured = false; Release(); }
    }
}
