using Torvik.Platform;

namespace Torvik.Game.Behaviours;

/// <summary>Removes its object, with its children, after a random whole number of seconds (0 to 19).</summary>
public class Destroy : Behaviour
{
    protected override void Start()
    {
        Invoke("Sil", Random.Range(0, 20));
    }

    public void Sil()
    {
        world.Destroy(gameObject);
    }
}
