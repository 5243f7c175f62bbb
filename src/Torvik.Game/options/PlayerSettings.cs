using Torvik.Platform.Services;

namespace Torvik.Game.Options;

/// <summary>
/// The game's own settings in settings.json, beside the engine's (sound, window, drawing, bindings):
/// the camera's distance, the tilt and steering sensitivities, the ghost rider and whether the
/// first-run hints have been shown. The stores the game makes know them; on
/// <see cref="GameSettings"/> they read as properties.
/// </summary>
public static class PlayerSettings
{
    public const double MinCameraDistance = 0.5, MaxCameraDistance = 2;
    public const double MinTiltSensitivity = 0.25, MaxTiltSensitivity = 3;
    public const double MinSteeringSensitivity = 0.5, MaxSteeringSensitivity = 2;

    /// <summary>Multiplier on the chase camera's distance.</summary>
    public static readonly ExtraSetting CameraDistanceSetting = ExtraSetting.Number("cameraDistance", MinCameraDistance, MaxCameraDistance, 1.0);

    /// <summary>Multiplier on how far the bike leans per unit of steering.</summary>
    public static readonly ExtraSetting TiltSensitivitySetting = ExtraSetting.Number("tiltSensitivity", MinTiltSensitivity, MaxTiltSensitivity, 1.0);

    /// <summary>Multiplier on the turn a held steering key (or a full stick) asks for.</summary>
    public static readonly ExtraSetting SteeringSensitivitySetting = ExtraSetting.Number("steeringSensitivity", MinSteeringSensitivity, MaxSteeringSensitivity, 1.0);

    /// <summary>Show the ghost of the best run.</summary>
    public static readonly ExtraSetting GhostsSetting = ExtraSetting.Flag("ghosts", true);

    /// <summary>True once the first-run hints have been shown.</summary>
    public static readonly ExtraSetting HintsShownSetting = ExtraSetting.Flag("hintsShown", false);

    /// <summary>Every one of them, for the stores.</summary>
    public static readonly IReadOnlyList<ExtraSetting> All =
        [CameraDistanceSetting, TiltSensitivitySetting, SteeringSensitivitySetting, GhostsSetting, HintsShownSetting];

    extension(GameSettings s)
    {
        public double CameraDistance
        {
            get => s.Get(CameraDistanceSetting);
            set => s.Set(CameraDistanceSetting, value);
        }

        public double TiltSensitivity
        {
            get => s.Get(TiltSensitivitySetting);
            set => s.Set(TiltSensitivitySetting, value);
        }

        public double SteeringSensitivity
        {
            get => s.Get(SteeringSensitivitySetting);
            set => s.Set(SteeringSensitivitySetting, value);
        }

        public bool Ghosts
        {
            get => s.GetFlag(GhostsSetting);
            set => s.SetFlag(GhostsSetting, value);
        }

        public bool HintsShown
        {
            get => s.GetFlag(HintsShownSetting);
            set => s.SetFlag(HintsShownSetting, value);
        }
    }
}
