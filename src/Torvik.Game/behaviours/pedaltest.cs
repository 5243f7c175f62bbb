using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>A component that does nothing.</summary>
public class pedaltest : Behaviour
{
    protected internal override void Start()
    {
    }

    protected internal override void Update()
    {
    }
}
