using Torvik.Platform;

namespace Torvik.Game.Tests.Ride;

/// <summary>Gives a fresh clone of its object another name, so name searches miss it.</summary>
internal sealed class RenameOnClone : Component
{
    protected internal override void OnAttached()
    {
        if (gameObject.name.EndsWith("(Clone)", StringComparison.Ordinal)) gameObject.name = "Renamed";
    }
}
