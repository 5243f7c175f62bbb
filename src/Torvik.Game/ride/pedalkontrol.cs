using Torvik.Platform;
using Torvik.Platform.Audio;

namespace Torvik.Game.Ride;

/// <summary>
/// The bike's pedalling sound: a pedalling clip while the pedal key is held, a coasting clip after
/// it is let go, silence once the bike stands. The controller calls the three operations.
/// </summary>
public class pedalkontrol : Behaviour
{
    /// <summary>The pedalling sound.</summary>
    public AudioClip? pedal;

    /// <summary>The coasting sound.</summary>
    public AudioClip? bosta;

    /// <summary>The audio source on this object, taken on the first frame.</summary>
    [NonSerialized] private AudioSource ses = null!;

    protected override void Start()
    {
        ses = GetComponent<AudioSource>()!;
    }

    /// <summary>Pedal key went down: the pedalling clip from its start, a little quieter.</summary>
    public void pedalda()
    {
        ses.volume = 0.55f;
        ses.clip = pedal;
        ses.Play();
    }

    /// <summary>Pedal key went up: the coasting clip from its start.</summary>
    public void pedalsizgidiyor()
    {
        ses.volume = 1f;
        ses.clip = bosta;
        ses.Play();
    }

    /// <summary>The bike (almost) stands with the key up: silence.</summary>
    public void duruyor()
    {
        ses.volume = 1f;
        ses.Stop();
    }
}
