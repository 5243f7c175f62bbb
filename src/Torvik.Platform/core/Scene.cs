namespace Torvik.Platform;

/// <summary>The name and build index of a scene of the build list.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool isValid => buildIndex >= 0;
}
