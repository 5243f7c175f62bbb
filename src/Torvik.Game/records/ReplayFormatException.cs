namespace Torvik.Game.Records;

/// <summary>A replay that is not one this game wrote, or is damaged; the message says what is wrong.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
