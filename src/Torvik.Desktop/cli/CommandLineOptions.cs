using Torvik.Platform.Services;

namespace Torvik.Desktop.Cli;

/// <summary>What the command line asked for. Unset options are null (or false).</summary>
public sealed class CommandLineOptions
{
    public bool Help { get; set; }
    public bool Version { get; set; }

    /// <summary>A folder to write the icon's PNG files into (for a desktop entry), then exit.</summary>
    public string? WriteIcons { get; set; }

    public string? Scene { get; set; }
    public string? DataDir { get; set; }

    /// <summary>True for --fullscreen, false for --windowed, null to go by the settings.</summary>
    public bool? Fullscreen { get; set; }

    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? CourseFile { get; set; }

    /// <summary>A course file to open in the editor (--edit); it need not exist yet.</summary>
    public string? Edit { get; set; }
    public List<string> Validate { get; } = new();
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public ulong? Seed { get; set; }
    public bool Autopilot { get; set; }

    /// <summary>"human" for --rider human: the rider with a person's limits rides the course.</summary>
    public string? Rider { get; set; }

    /// <summary>The human rider's reaction time, seconds (--reaction).</summary>
    public double? Reaction { get; set; }

    /// <summary>Something rides the course (the autopilot or a rider) until its results show.</summary>
    public bool Rides => Autopilot || Rider != null;

    /// <summary>The human rider the options ask for (its reaction time and, from --seed, its seed), or null.</summary>
    public Torvik.Game.Pilots.HumanRiderRequest? HumanRider() => Rider == null ? null : new()
    {
        Limits = new Torvik.Game.Pilots.RiderLimits { ReactionTime = Reaction ?? new Torvik.Game.Pilots.RiderLimits().ReactionTime },
        Seed = Seed ?? 1,
    };
    public double? MaxSeconds { get; set; }

    /// <summary>Graphics quality for this run, in place of the saved one (not saved).</summary>
    public GraphicsQuality? Quality { get; set; }

    /// <summary>Developer option: with --frames N, shrinks the window to 1×1 a third of the way through and restores it at two thirds.</summary>
    public bool SqueezeWindow { get; set; }

    /// <summary>Developer option: no fragment program compiles, so the window draws with its fallbacks.</summary>
    public bool BreakShaders { get; set; }

    /// <summary>Developer option: forces the colour-grading exposure of every frame.</summary>
    public float? Exposure { get; set; }
}
