namespace Torvik.Platform;

/// <summary>Yielded by a timed routine to resume after a number of game seconds.</summary>
public sealed class WaitForSeconds
{
    public float seconds { get; }
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
