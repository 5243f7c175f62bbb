using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>A component that does nothing.</summary>
public class pedaltest : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
