namespace Torvik.Platform;

/// <summary>Thrown when a scene reference that an operation needs was never assigned.</summary>
public sealed class MissingReferenceException : InvalidOperationException
{
    public MissingReferenceException(string what) : base($"Missing reference: {what}.") { }
}
