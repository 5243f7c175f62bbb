namespace Torvik.Platform.Physics;

/// <summary>Base of the collision shapes. A trigger collider reports entries and never pushes back.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
