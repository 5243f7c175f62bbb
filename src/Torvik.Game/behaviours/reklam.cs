using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>Records itself as the one shared instance of its class; showing an ad through it does nothing.</summary>
public class reklam : Behaviour
{
    /// <summary>The component whose creation step ran last (kept by the class, across scenes).</summary>
    public static reklam? instance;

    protected override void Start()
    {
        instance = this;
    }

    public static void reklamGoster()
    {
    }
}
