using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// Fades, moves or scales a whole subtree, and can stop it taking the pointer. The panel animator
/// drives its own transition values here; <see cref="alpha"/> and the flags stay the builder's.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>Buttons below react to the pointer and the keyboard.</summary>
    public bool interactable = true;

    /// <summary>Graphics below take (and block) the pointer.</summary>
    public bool blocksRaycasts = true;

    // Transition state, set by PanelAnimator each frame of a transition and reset at rest.
    [NonSerialized] internal float _transitionAlpha = 1f;
    [NonSerialized] internal Vector2 _transitionSlide;      // fractions of the canvas size
    [NonSerialized] internal float _transitionScale = 1f;
    [NonSerialized] internal bool _transitionLive = true;   // false while animating out

    internal void ResetTransition()
    {
        _transitionAlpha = 1f;
        _transitionSlide = Vector2.Zero;
        _transitionScale = 1f;
        _transitionLive = true;
    }
}
