namespace Torvik.Platform;

/// <summary>Thrown when a destroyed object is used as if it were still in the scene.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string name)
        : base($"The object '{name}' has been destroyed but is still being used.") { }
}
