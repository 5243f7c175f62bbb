namespace Torvik.Platform.UI;

/// <summary>
/// A hold-to-press control for mouse or touch: while a pointer is held on it, it feeds the input
/// state from source <see cref="UISystem.InputSource"/>: <see cref="axis"/> as a digital direction
/// of <see cref="value"/> (smoothed like a keyboard axis) and/or <see cref="key"/> held down.
/// Sliding a finger from one such button to another moves the press with it.
/// </summary>
public sealed class OnScreenButton : Behaviour
{
    public string? axis;
    public float value;
    public string? key;

    /// <summary>Shows the pressed tint while held; the object's own Image when unset.</summary>
    public Graphic? targetGraphic;
    public Color pressedTint = new(0.7f, 0.7f, 0.7f, 1f);

    [NonSerialized] internal uint _holders;
    [NonSerialized] internal UISystem? _system;

    /// <summary>Whether some pointer holds it now.</summary>
    public bool isHeld => _holders != 0;

    protected internal override void OnAttached()
    {
        _system = UISystem.Of(world);
        _system.Register(this);
    }

    protected internal override void OnDetached() => _system?.Unregister(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) _system?.DropHold(this);
    }

    internal Graphic? ResolveTarget() => IsAlive(targetGraphic) ? targetGraphic : gameObject.GetComponent<Image>();
}
