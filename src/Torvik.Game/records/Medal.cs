namespace Torvik.Game.Records;

/// <summary>The medal of a won run, from its time against the course's targets. Higher is better.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
