using Torvik.Game.Languages;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Options;

/// <summary>
/// The options screen's side of the settings: every change goes into the settings in use, is
/// written to settings.json at once and, for the window, handed to the host's
/// <see cref="IWindowControl"/>. Sound, camera distance, steering and tilt sensitivity, graphics and
/// bindings are read live from the settings by the mixer, the camera, the input and the window, so
/// they apply straight away.
/// </summary>
public sealed class PlayerOptions
{
    public const double VolumeStep = 0.1;
    public const double CameraDistanceStep = 0.1;
    public const double TiltSensitivityStep = 0.25;
    public const double SteeringSensitivityStep = 0.1;
    public const double InterfaceScaleStep = 0.25;

    /// <summary>The window sizes the options screen steps through.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } =
        [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private readonly GameWorld _world;

    private PlayerOptions(GameWorld world, SettingsStore store)
    {
        _world = world;
        Store = store;
    }

    /// <summary>The world's options: <see cref="GameSetup"/> installs them; a world set up without them (a test's own build list) gets them on first use.</summary>
    public static PlayerOptions Of(GameWorld world) => world.Services.Get<PlayerOptions>() ?? Install(world);

    /// <summary>
    /// Makes the world's options around the host's <see cref="SettingsStore"/> service. A host that
    /// set none gets one in the saves' folder (memory-only when the saves are), loaded now and set as
    /// the service, so everything else reads the same settings; settings a test set as a service are
    /// the store's, not the file's.
    /// </summary>
    public static PlayerOptions Install(GameWorld world)
    {
        var store = world.Services.Get<SettingsStore>();
        if (store == null)
        {
            string? folder = world.Prefs.FilePath is { } prefs ? Path.GetDirectoryName(prefs) : null;
            store = new SettingsStore(folder, world.Log, clock: world.Clock, extras: PlayerSettings.All);
            if (world.Services.Get<GameSettings>() is { } given) store.Adopt(given);
            else store.Load();
            world.Services.Set(store);
        }
        var options = new PlayerOptions(world, store);
        world.Services.Set(options);
        options.ApplyInterfaceScale();
        return options;
    }

    public SettingsStore Store { get; }

    public GameSettings Current => Store.Current;

    private IWindowControl? Window => _world.Services.Get<IWindowControl>();

    // ---- Sound ----

    public void StepMasterVolume(int direction) => Current.MasterVolume = Step(Current.MasterVolume, direction * VolumeStep, GameSettings.MinVolume, GameSettings.MaxVolume);

    public void StepEffectsVolume(int direction) => Current.EffectsVolume = Step(Current.EffectsVolume, direction * VolumeStep, GameSettings.MinVolume, GameSettings.MaxVolume);

    public void StepAmbienceVolume(int direction) => Current.AmbienceVolume = Step(Current.AmbienceVolume, direction * VolumeStep, GameSettings.MinVolume, GameSettings.MaxVolume);

    public void StepMusicVolume(int direction) => Current.MusicVolume = Step(Current.MusicVolume, direction * VolumeStep, GameSettings.MinVolume, GameSettings.MaxVolume);

    // ---- Window ----

    /// <summary>Takes the window's own full-screen state into the settings (F11 may have changed it).</summary>
    public void SyncFromWindow()
    {
        var w = Window;
        if (w != null) Current.Fullscreen = w.IsFullscreen;
    }

    /// <summary>The window's own keys switched full screen: the settings take it and are saved, so the next start opens the same way.</summary>
    public void WindowModeChanged()
    {
        bool before = Current.Fullscreen;
        SyncFromWindow();
        if (Current.Fullscreen != before) Save();
    }

    public void SetFullscreen(bool fullscreen)
    {
        Current.Fullscreen = fullscreen;
        Window?.SetFullscreen(fullscreen);
    }

    /// <summary>The next larger (direction 1) or smaller (−1) size of <see cref="WindowSizes"/>; stays at the ends.</summary>
    public void StepWindowSize(int direction)
    {
        long area = (long)Current.WindowWidth * Current.WindowHeight;
        int at = -1;
        for (int i = 0; i < WindowSizes.Count; i++)
        {
            var (w, h) = WindowSizes[i];
            if (w == Current.WindowWidth && h == Current.WindowHeight) { at = i; break; }
        }
        int next;
        if (at >= 0) next = Math.Clamp(at + Math.Sign(direction), 0, WindowSizes.Count - 1);
        else
        {
            // A size of the player's own: the nearest listed one in the asked direction.
            next = direction > 0 ? WindowSizes.Count - 1 : 0;
            for (int i = 0; i < WindowSizes.Count; i++)
            {
                long a = (long)WindowSizes[i].Width * WindowSizes[i].Height;
                if (direction > 0 && a > area) { next = i; break; }
                if (direction < 0 && a < area) next = i;
            }
        }
        SetWindowSize(WindowSizes[next].Width, WindowSizes[next].Height);
    }

    public void SetWindowSize(int width, int height)
    {
        Current.WindowWidth = Math.Clamp(width, GameSettings.MinWindowWidth, GameSettings.MaxWindowWidth);
        Current.WindowHeight = Math.Clamp(height, GameSettings.MinWindowHeight, GameSettings.MaxWindowHeight);
        Window?.SetSize(Current.WindowWidth, Current.WindowHeight);
    }

    public void SetVsync(bool vsync)
    {
        Current.Vsync = vsync;
        Window?.SetVsync(vsync);
    }

    /// <summary>Hands the window settings in use to the window: full screen, size and vsync.</summary>
    public void ApplyWindow()
    {
        var w = Window;
        if (w == null) return;
        w.SetSize(Current.WindowWidth, Current.WindowHeight);
        w.SetVsync(Current.Vsync);
        w.SetFullscreen(Current.Fullscreen);
    }

    // ---- Riding ----

    public void StepCameraDistance(int direction) =>
        Current.CameraDistance = Step(Current.CameraDistance, direction * CameraDistanceStep, PlayerSettings.MinCameraDistance, PlayerSettings.MaxCameraDistance);

    public void StepTiltSensitivity(int direction) =>
        Current.TiltSensitivity = Step(Current.TiltSensitivity, direction * TiltSensitivityStep, PlayerSettings.MinTiltSensitivity, PlayerSettings.MaxTiltSensitivity);

    public void StepSteeringSensitivity(int direction) =>
        Current.SteeringSensitivity = Step(Current.SteeringSensitivity, direction * SteeringSensitivityStep, PlayerSettings.MinSteeringSensitivity, PlayerSettings.MaxSteeringSensitivity);

    public void SetGhosts(bool on) => Current.Ghosts = on;

    // ---- Seeing and motion ----

    /// <summary>Degrees one press of the field-of-view arrows moves it.</summary>
    public const int FieldOfViewStep = 5;

    public void SetColourSafe(bool on) => Current.ColourSafe = on;

    /// <summary>The interface scale a step larger or smaller (75 % to 200 % by 25), applied to every canvas at once.</summary>
    public void StepInterfaceScale(int direction)
    {
        Current.InterfaceScale = Step(Current.InterfaceScale, direction * InterfaceScaleStep, GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale);
        ApplyInterfaceScale();
    }

    /// <summary>Hands the settings' interface scale to the world's interface.</summary>
    public void ApplyInterfaceScale()
    {
        if (_world.GetSystem<UISystem>() is { } ui) ui.interfaceScale = (float)Current.InterfaceScale;
    }

    public void SetCameraShake(bool on) => Current.CameraShake = on;

    public void SetCameraRoll(bool on) => Current.CameraRoll = on;

    public void SetConfetti(bool on) => Current.Confetti = on;

    /// <summary>The riding camera's field of view to the next multiple of <see cref="FieldOfViewStep"/> in a direction, within its range.</summary>
    public void StepFieldOfView(int direction)
    {
        int v = Math.Clamp(Current.FieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView);
        int next = direction > 0 ? (v / FieldOfViewStep + 1) * FieldOfViewStep
            : direction < 0 ? ((v + FieldOfViewStep - 1) / FieldOfViewStep - 1) * FieldOfViewStep : v;
        Current.FieldOfView = Math.Clamp(next, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView);
    }

    // ---- Language ----

    /// <summary>The next language of <see cref="Lang.Codes"/> (round from the last to the first), in use at once.</summary>
    public void StepLanguage(int direction)
    {
        var lang = Lang.Of(_world);
        var codes = Lang.Codes;
        int at = Math.Max(0, Array.IndexOf([.. codes], lang.Code));
        var code = codes[((at + Math.Sign(direction)) % codes.Count + codes.Count) % codes.Count];
        SetLanguage(code);
    }

    /// <summary>Chooses a language (one of <see cref="Lang.Codes"/>) and relabels the screen.</summary>
    public void SetLanguage(string code)
    {
        if (!Lang.Codes.Contains(code)) return;
        Current.Language = code;
        Lang.Of(_world).Use(code);
    }

    // ---- Graphics ----

    /// <summary>The graphics qualities in the order the options screen steps through them.</summary>
    public static IReadOnlyList<GraphicsQuality> Qualities { get; } =
        [GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High, GraphicsQuality.Auto];

    /// <summary>The next quality of <see cref="Qualities"/> in a direction; stays at the ends. The window reads it every frame.</summary>
    public void StepGraphics(int direction)
    {
        int at = 0;
        for (int i = 0; i < Qualities.Count; i++) if (Qualities[i] == Current.Graphics) at = i;
        Current.Graphics = Qualities[Math.Clamp(at + Math.Sign(direction), 0, Qualities.Count - 1)];
    }

    public void MarkHintsShown() => Current.HintsShown = true;

    // ---- Bindings ----

    /// <summary>The names bound to an action on a device (empty when none).</summary>
    public IReadOnlyList<string> NamesOf(string action, BindingDevice device) =>
        Table(device).TryGetValue(action, out var names) ? names : [];

    /// <summary>Each action shows two keys (and two gamepad controls): the main one and a second one.</summary>
    public const int Slots = 2;

    /// <summary>
    /// Puts a key or control in one slot of an action (0 the main one, 1 the second one) and keeps
    /// every action with at least one key: a key another action holds is swapped for this slot's
    /// old key, or, when this slot was empty, moved over if that action has a second key, and
    /// refused if it is that action's only key. A key the action itself holds in its other slot
    /// swaps the two. A second slot asked for with no main key fills the main one.
    /// </summary>
    public BindOutcome Bind(string action, BindingDevice device, int slot, string name)
    {
        var table = Table(device);
        if (!table.TryGetValue(action, out var own) || !InputBindings.IsValidName(name) || slot < 0 || slot >= Slots)
            return new BindOutcome(BindChange.Refused);
        slot = Math.Min(slot, own.Count);
        string? old = slot < own.Count ? own[slot] : null;
        if (Same(old, name)) return new BindOutcome(BindChange.Unchanged);

        int mine = own.FindIndex(n => Same(n, name));
        if (mine >= 0)
        {
            // Its own other key: the two change places (a slot past the end is the action's last).
            if (old == null) return new BindOutcome(BindChange.Unchanged);
            own[mine] = old;
            own[slot] = name;
            return new BindOutcome(BindChange.SwappedWithin, action, old);
        }

        foreach (var (other, names) in table)
        {
            if (other == action) continue;
            int at = names.FindIndex(n => Same(n, name));
            if (at < 0) continue;
            if (old != null)
            {
                names[at] = old;
                own[slot] = name;
                return new BindOutcome(BindChange.Swapped, other, old);
            }
            if (names.Count < 2) return new BindOutcome(BindChange.Refused, other);
            names.RemoveAt(at);
            own.Add(name);
            return new BindOutcome(BindChange.Moved, other, names[0]);
        }

        if (old == null) own.Add(name);
        else own[slot] = name;
        return new BindOutcome(BindChange.Bound);
    }

    /// <summary>Binds the main slot; see <see cref="Bind(string, BindingDevice, int, string)"/>.</summary>
    public BindOutcome Bind(string action, BindingDevice device, string name) => Bind(action, device, 0, name);

    /// <summary>Takes an action's second key (or control) off it; the main one always stays. False when it had none.</summary>
    public bool ClearSecond(string action, BindingDevice device)
    {
        if (!Table(device).TryGetValue(action, out var own) || own.Count < 2) return false;
        own.RemoveAt(1);
        return true;
    }

    private static bool Same(string? a, string? b) => a != null && b != null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Every key and button back to the defaults.</summary>
    public void ResetBindings() => Store.ResetBindings();

    /// <summary>
    /// The keys of a rider with one hand on the keyboard (the left, by WASD), the other on the mouse
    /// or free: the fingers keep their places and the thumb and little finger take the second keys.
    /// The gamepad's controls stay as they are.
    /// </summary>
    public static IReadOnlyDictionary<string, string[]> OneHandKeys { get; } = new Dictionary<string, string[]>
    {
        [InputBindings.SteerLeft] = ["A"],
        [InputBindings.SteerRight] = ["D"],
        [InputBindings.Pedal] = ["W", "Space"],
        [InputBindings.Brake] = ["S", "LeftShift"],
        [InputBindings.Pause] = ["Escape", "Tab"],
        [InputBindings.Restart] = ["R"],
    };

    /// <summary>Binds every action's keys to <see cref="OneHandKeys"/>.</summary>
    public void UseOneHandKeys()
    {
        var keys = Current.Bindings.Keys;
        foreach (string action in InputBindings.Actions)
            if (OneHandKeys.TryGetValue(action, out var names)) keys[action] = [.. names];
    }

    private Dictionary<string, List<string>> Table(BindingDevice device) =>
        device == BindingDevice.Gamepad ? Current.Bindings.Gamepad : Current.Bindings.Keys;

    // ---- Saving ----

    /// <summary>Writes the settings to settings.json; false (logged once by the store) when the disk refuses.</summary>
    public bool Save() => Store.Save();

    /// <summary>One step on a ranged setting, kept on the step grid so the figures stay round.</summary>
    private static double Step(double value, double step, double min, double max)
    {
        if (!double.IsFinite(value)) value = min;
        return Math.Clamp(Math.Round(value + step, 2), min, max);
    }
}
