namespace Torvik.Platform;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. A destroyed
/// object is not null in C#, so optional references are tested with <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Set once the object has been removed from its world.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? o)
    {
        if (o is null || o.isDestroyed) return false;
        if (o is Component c) return !c.gameObjectUnchecked.isDestroyed;
        return true;
    }

    internal void ThrowIfDestroyed()
    {
        if (isDestroyed) throw new ObjectDestroyedException(_name);
    }

    public override string ToString() => $"{_name} ({GetType().Name})";
}
