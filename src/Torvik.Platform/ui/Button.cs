namespace Torvik.Platform.UI;

/// <summary>
/// A clickable element. A click is a press and a release on the same button; the keyboard presses
/// it with <see cref="Submit"/>. A disabled button (the behaviour's <c>enabled</c> flag off, or
/// <see cref="interactable"/> off) ignores presses and is drawn darker in its own colours (it and
/// everything on it times <see cref="disabledTint"/>), so a red locked button still reads red. The
/// scene builder binds the click actions, e.g. <c>() => menu.levelgonder("5")</c>.
/// </summary>
public sealed class Button : Behaviour
{
    public List<Action> onClick = new();

    /// <summary>
    /// Run when a click lands on the button while it is disabled (a locked course, say), so the
    /// scene can say why nothing happened. A disabled button without any stays silent.
    /// </summary>
    public List<Action> onRefused = new();

    public bool interactable = true;

    /// <summary>The graphic that shows hover / pressed / disabled tints; the object's own Image when unset.</summary>
    public Graphic? targetGraphic;

    /// <summary>Pressed by the Back key (Escape) when it is on the topmost canvas.</summary>
    public bool cancel;

    /// <summary>False keeps the button out of keyboard and gamepad navigation (a small extra control inside another one).</summary>
    public bool navigable = true;

    /// <summary>This button's own click sound; when null the UI system's <see cref="UISystem.ClickSound"/> plays.</summary>
    public Action? clickSound;
    public bool silent;

    public Color normalTint = Color.White;
    public Color hoverTint = new(1.12f, 1.12f, 1.12f, 1f);
    public Color pressedTint = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Multiplies the button and everything on it while it is disabled.</summary>
    public Color disabledTint = new(0.66f, 0.66f, 0.66f, 0.92f);

    public bool isInteractable => enabled && interactable && IsAlive(this) && gameObject.activeInHierarchy;

    public void AddListener(Action action) => onClick.Add(action);

    /// <summary>Presses the button as a click would; false (and nothing happens) when it is disabled.</summary>
    public bool Submit()
    {
        if (!isInteractable) return false;
        var w = world;
        if (!silent)
        {
            var sound = clickSound ?? w.GetSystem<UISystem>()?.ClickSound;
            try { sound?.Invoke(); }
            catch (Exception e) { w.Log.Error($"Click sound of '{name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        // A handler may change the list (or the scene); each action runs in its own guard.
        for (int i = 0; i < onClick.Count; i++)
        {
            try { onClick[i]?.Invoke(); }
            catch (Exception e) { w.Log.Error($"Button '{gameObject.name}' click failed: {e.GetType().Name}: {e.Message}"); }
        }
        return true;
    }

    /// <summary>Runs the refusal handlers, as a click on the disabled button does; false when it is live or has none.</summary>
    public bool Refuse()
    {
        if (isInteractable || onRefused.Count == 0 || !IsAlive(this) || !gameObject.activeInHierarchy) return false;
        var w = world;
        for (int i = 0; i < onRefused.Count; i++)
        {
            try { onRefused[i]?.Invoke(); }
            catch (Exception e) { w.Log.Error($"Button '{gameObject.name}' refusal failed: {e.GetType().Name}: {e.Message}"); }
        }
        return true;
    }

    internal Graphic? ResolveTarget() => IsAlive(targetGraphic) ? targetGraphic : gameObject.GetComponent<Image>();
}
