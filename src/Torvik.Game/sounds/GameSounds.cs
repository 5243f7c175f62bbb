using Torvik.Game.Courses;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.UI;

namespace Torvik.Game.Sounds;

/// <summary>
/// Where the game's interface and background sounds come from: the click every pressed control
/// makes, the "no" of a control that cannot do what was asked, a course's ambience by its theme
/// and the menus' tune. The clips are made once per process; the tune, the slowest to make, on a
/// worker thread, so no scene waits for it.
/// </summary>
public static class GameSounds
{
    public const float ClickVolume = 0.8f;
    public const float RefusedVolume = 0.9f;

    /// <summary>Ambience sits well under the bike; the tune under the clicks.</summary>
    public const float AmbienceVolume = 0.35f;
    public const float MusicVolume = 0.45f;

    private static readonly Lazy<Task<AudioClip>> Tune = new(() => Task.Run(SoundSynth.MenuMusic));

    /// <summary>Makes every button of the world click when pressed (menus, pause, results alike).</summary>
    public static void InstallClicks(GameWorld world)
    {
        var ui = UISystem.Of(world);
        if (ui.ClickSound != null) return;
        var click = SoundSynth.Click();
        var mixer = AudioMixer.Of(world);
        ui.ClickSound = () => mixer.PlayOneShot(click, ClickVolume);
    }

    public static void Click(GameWorld world) => AudioMixer.Of(world).PlayOneShot(SoundSynth.Click(), ClickVolume);

    /// <summary>The "no" of a locked course or a bike too dear; interface sound, so it plays while paused too.</summary>
    public static void Refused(GameWorld world) => AudioMixer.Of(world).PlayOneShot(SoundSynth.Refused(), RefusedVolume);

    /// <summary>The background loop of a theme: birds in meadows and autumn woods, insects at night, wind elsewhere.</summary>
    public static AudioClip AmbienceOf(CourseTheme theme) => theme switch
    {
        CourseTheme.Meadow or CourseTheme.Autumn => SoundSynth.Birds(),
        CourseTheme.Night => SoundSynth.Insects(),
        _ => SoundSynth.Wind(),
    };

    /// <summary>A quiet, unplaced loop of the theme's ambience that plays from the scene's start.</summary>
    public static AudioSource Ambience(GameWorld world, CourseTheme theme)
    {
        var source = new GameObject(world, "Ambience").AddComponent<AudioSource>();
        source.clip = AmbienceOf(theme);
        source.loop = true;
        source.bus = AudioBus.Ambience;
        source.volume = AmbienceVolume;
        source.spatialBlend = 0f;
        source.Play();
        return source;
    }

    /// <summary>The menus' tune on a loop; it starts as soon as it has been made (at once after the first time).</summary>
    public static AudioSource Music(GameWorld world)
    {
        var go = new GameObject(world, "Music");
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.bus = AudioBus.Music;
        source.volume = MusicVolume;
        source.spatialBlend = 0f;
        go.AddComponent<TuneStarter>().source = source;
        return source;
    }

    /// <summary>The tune, once made; null while it is still being made.</summary>
    public static AudioClip? TuneIfReady()
    {
        var task = Tune.Value;
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>Waits for the tune (tests that listen to the menu).</summary>
    public static AudioClip WaitForTune() => Tune.Value.GetAwaiter().GetResult();

    /// <summary>Starts the music source once the tune is there.</summary>
    private sealed class TuneStarter : Behaviour
    {
        public AudioSource source = null!;

        protected override void Update()
        {
            var clip = TuneIfReady();
            if (clip == null) return;
            source.clip = clip;
            source.Play();
            enabled = false;
        }
    }
}
