/*
 * Turns the command line's words into one options object, or into the first reason for refusing
 * them. Parse walks the words from left to right and checks each value by itself. Only when the
 * whole line has been read does it hand the options to Check, which judges combinations, so the
 * order in which options are typed does not matter there. Bad input comes back as a message in the
 * result instead of an exception, and nothing here opens a file or starts a run. The class keeps
 * no state between calls.
 */
using System.Globalization;
using Torvik.Game.Progress;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Cli;

/// <summary>Reads torvik's command line. Options take their value as the next word or after '='.</summary>
public static class CommandLine
{
    /// <summary>
    /// A constant typed by hand: the course range 1 ... 24 and the defaults 0.25 and 300 do not
    /// follow the code that decides them, so change them together. Parse also accepts --exposure,
    /// --squeeze-window and --break-shaders, which this text leaves out because they are developer
    /// options.
    /// </summary>
    public const string Usage = """
        Usage: torvik [options]

          --scene NAME            start in a scene: Menu, 1 ... 24 or Free (default: Menu)
          --data-dir DIR          keep saves, settings and the log in this one folder
          --windowed              play in a window
          --fullscreen            play full screen
          --seed N                seed of the game's random numbers
          --quality Q             graphics for this run: low, medium, high or auto (default:
                                  the options' choice, at first auto)
          --headless              run with no window; needs --frames N, --autopilot, --rider or --replay
          --frames N              run N frames, then exit
          --screenshot FILE       with --frames: save the last frame as a PNG and exit
          --autopilot             let the autopilot ride the course (--scene N or --course-file);
                                  in the window it is there to watch, headless it reports the run
                                  until its results show, then print the run's figures
          --rider human           let a rider with a person's limits ride the course: keys only,
                                  ten decisions a second, a reaction time; watch it in the
                                  window, or headless print the run's figures as --autopilot does
          --reaction S            with --rider human: its reaction time in seconds (default 0.25)
          --max-seconds S         with --autopilot or --rider: stop after S seconds of game time (default 300)
          --course-file FILE      play a course file in place of course 1 (or of --scene N)
          --edit FILE             open a course file in the course editor (a new course when
                                  the file does not exist yet; it is saved there)
          --validate FILE...      check course files, print each problem; exit 1 if any is bad
          --record FILE           save the input of each frame of the first course run to FILE
          --replay FILE           watch a recording in the window (timeline, speeds, cameras);
                                  with --headless, run it again and print its figures
          --version               print the game's version and the commit it was built from
          --write-icons DIR       write the game's icon as PNG files (16 to 256 px) into DIR
          --help                  show this text

        In the game: F11 or Alt+Enter toggles full screen, F12 saves a screenshot.
        """;

    /// <summary>
    /// A repeated single-value option keeps its last value: "--frames 10 --frames 20" leaves 20.
    /// --validate is different and adds to its list. Names are matched with their exact case.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b". Requiring eq > 2 demands at least one character after the dashes;
            // "--=x" stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // The value of an option that takes one: after '=' or the next word.
            string? Value(out string? error)
            {
                error = null;
                if (inline != null)
                {
                    // "--scene=" is an error and does not fall through to the next word, which
                    // would otherwise be swallowed as the value.
                    if (inline.Length == 0) error = $"{name} needs a value.";
                    return inline;
                }
                // A word starting with two dashes counts as the next option, so "--scene
                // --headless" reports a missing value. A single dash is let through: in
                // "--reaction -1" the -1 is read as the value and then refused by the range test.
                // A value that does start with "--" can be given after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value.";
                    return null;
                }
                // Moves the loop's own index, so the word taken as a value is not read again as an
                // argument.
                return args[++i];
            }

            // Each case leaves its complaint here and the test after the switch acts on it. The
            // cases test err before they look at the value, so a missing value keeps its own
            // message and is not reported as a bad number.
            string? err = null;
            switch (name)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version": o.Version = true; break;
                case "--write-icons": o.WriteIcons = Value(out err); break;
                case "--scene": o.Scene = Value(out err); break;
                case "--data-dir": o.DataDir = Value(out err); break;
                case "--windowed":
                case "--fullscreen":
                {
                    bool full = name == "--fullscreen";
                    // Repeating the same flag is harmless; only the opposite one is refused.
                    // Fullscreen is nullable so that "not given" can be told from --windowed.
                    if (o.Fullscreen.HasValue && o.Fullscreen != full) return Error(o, "--windowed and --fullscreen cannot be used together.");
                    o.Fullscreen = full;
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--rider":
                {
                    var v = Value(out err);
                    if (err == null && v != "human") err = $"--rider knows one rider, 'human', not '{v}'.";
                    else if (err == null) o.Rider = v;
                    break;
                }
                case "--reaction":
                {
                    var v = Value(out err);
                    // NaN parses as a number and compares false with both limits, so IsFinite is
                    // what keeps it out. Both ends are allowed: 0 and 5 pass, 5.1 does not. The
                    // invariant culture makes "0.25" read the same whatever the system's decimal
                    // sign.
                    if (err == null && (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > 5))
                        err = $"--reaction needs a number of seconds from 0 to 5, not '{v}'.";
                    else if (err == null) o.Reaction = double.Parse(v!, CultureInfo.InvariantCulture);
                    break;
                }
                case "--frames":
                {
                    var v = Value(out err);
                    // NumberStyles.None takes digits alone, so "+5", "-5" and "1e3" fail. So does
                    // 2147483648, one past the largest int.
                    if (err == null && (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1))
                        err = $"--frames needs a whole number of at least 1, not '{v}'.";
                    else if (err == null) o.Frames = int.Parse(v!, CultureInfo.InvariantCulture);
                    break;
                }
                case "--seed":
                {
                    var v = Value(out err);
                    if (err == null && !ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                        err = $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{v}'.";
                    else if (err == null) o.Seed = ulong.Parse(v!, CultureInfo.InvariantCulture);
                    break;
                }
                case "--max-seconds":
                {
                    var v = Value(out err);
                    // Zero is refused here, unlike for --reaction, and so is infinity, so the
                    // limit is a real length of time.
                    if (err == null && (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0))
                        err = $"--max-seconds needs a number of seconds above 0, not '{v}'.";
                    else if (err == null) o.MaxSeconds = double.Parse(v!, CultureInfo.InvariantCulture);
                    break;
                }
                case "--exposure":
                {
                    var v = Value(out err);
                    if (err == null && (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float e) || !float.IsFinite(e) || e < 0))
                        err = $"--exposure needs a number of 0 or more, not '{v}'.";
                    else if (err == null) o.Exposure = float.Parse(v!, CultureInfo.InvariantCulture);
                    break;
                }
                case "--quality":
                {
                    var v = Value(out err);
                    // The second TryParseQuality call only brings the parsed value into scope; it
                    // repeats a test that has just passed.
                    if (err == null && !GameSettings.TryParseQuality(v, out _))
                        err = $"--quality needs low, medium, high or auto, not '{v}'.";
                    else if (err == null && GameSettings.TryParseQuality(v, out var q)) o.Quality = q;
                    break;
                }
                case "--squeeze-window": o.SqueezeWindow = true; break;
                case "--break-shaders": o.BreakShaders = true; break;
                case "--screenshot": o.Screenshot = Value(out err); break;
                case "--course-file": o.CourseFile = Value(out err); break;
                case "--edit": o.Edit = Value(out err); break;
                case "--record": o.Record = Value(out err); break;
                case "--replay": o.Replay = Value(out err); break;
                case "--validate":
                {
                    // Takes a value after '=' and then each following word up to the next option:
                    // "--validate=a b c --headless" lists a, b and c, and the loop goes on at
                    // --headless.
                    if (inline != null) { if (inline.Length == 0) err = "--validate needs at least one file."; else o.Validate.Add(inline); }
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.Validate.Add(args[++i]);
                    // Counts the files gathered over the whole line so far, not just those of this
                    // occurrence.
                    if (err == null && o.Validate.Count == 0) err = "--validate needs at least one file.";
                    break;
                }
                default:
                    err = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    break;
            }
            // Stops at the first bad argument; the words after it are not read, not even a later
            // --help.
            if (err != null) return Error(o, err);
        }
        // Help and version skip the combination rules, so "--autopilot --help" is accepted
        // although --autopilot alone would be refused.
        if (o.Help || o.Version) return new CommandLineResult(o, null);
        return Check(o);
    }

    /// <summary>Options that make no sense together.</summary>
    private static CommandLineResult Check(CommandLineOptions o)
    {
        // The first rule broken gives the message, so the order of the tests decides what the user
        // reads. "--headless --edit FILE" is told about --frames here and reaches the editor's own
        // rule only once --frames is given.
        if (o.Headless)
        {
            if (o.Screenshot != null) return Error(o, "--screenshot needs a window; it cannot be used with --headless.");
            if (o.Fullscreen.HasValue) return Error(o, "--headless has no window; drop --windowed/--fullscreen.");
            if (o.Frames == null && !o.Rides && o.Replay == null) return Error(o, "--headless needs --frames N, --autopilot, --rider human or --replay FILE.");
        }
        if (o.Screenshot != null && o.Frames == null) return Error(o, "--screenshot needs --frames N (the frame to save).");
        // The window shrinks and comes back at thirds of the frame count, so there must be both a
        // window and a count.
        if (o.SqueezeWindow && (o.Headless || o.Frames == null)) return Error(o, "--squeeze-window needs a window run of --frames N.");
        if (o.BreakShaders && o.Headless) return Error(o, "--break-shaders needs a window.");
        if (o.Autopilot && o.Scene == null && o.CourseFile == null) return Error(o, "--autopilot needs a course to ride: --scene N or --course-file FILE.");
        if (o.Autopilot && o.Rider != null) return Error(o, "--autopilot and --rider both ride the course; choose one.");
        if (o.Rider != null && o.Scene == null && o.CourseFile == null) return Error(o, "--rider needs a course to ride: --scene N or --course-file FILE.");
        // From here on, an option that would have no effect without its partner is refused instead
        // of being ignored.
        if (o.Reaction.HasValue && o.Rider == null) return Error(o, "--reaction goes with --rider human.");
        if (o.MaxSeconds.HasValue && !o.Rides) return Error(o, "--max-seconds goes with --autopilot or --rider.");
        if (o.Record != null && o.Replay != null) return Error(o, "--record and --replay cannot be used together.");
        if (o.Replay != null)
        {
            // A replay plays in the scene it was recorded in, on its recorded input.
            if (o.Rides) return Error(o, "--replay plays recorded input; it cannot be used with --autopilot or --rider.");
            if (o.Scene != null) return Error(o, "--replay starts in the scene it was recorded in; drop --scene.");
        }
        if (o.Edit != null)
        {
            // The editor is a window of its own; a run, a replay or another course has no place beside it.
            if (o.Headless) return Error(o, "--edit opens the editor in a window; it cannot be used with --headless.");
            if (o.Scene != null) return Error(o, "--edit starts in the editor; drop --scene.");
            if (o.CourseFile != null) return Error(o, "--edit and --course-file cannot be used together: ride the course from the editor.");
            if (o.Rides) return Error(o, "--edit cannot be used with --autopilot or --rider: the editor's CHECK rides the course.");
            if (o.Record != null || o.Replay != null) return Error(o, "--edit cannot be used with --record or --replay.");
        }
        // With no --scene there is nothing to test, as the course file then takes the place of
        // course 1.
        if (o.CourseFile != null && o.Scene != null && !IsCourseScene(o.Scene))
            return Error(o, $"--course-file plays in place of a course: --scene must be 1 ... {SceneNames.CourseCount} or {SceneNames.Free}, not '{o.Scene}'.");
        return new CommandLineResult(o, null);
    }

    /// <summary>A scene built from a course file: the numbered courses and the free ride.</summary>
    internal static bool IsCourseScene(string scene) => SceneNames.IsCourse(scene) || scene == SceneNames.Free;

    /// <summary>
    /// The result still carries the options read up to the error, so callers must look at Ok before
    /// using them.
    /// </summary>
    private static CommandLineResult Error(CommandLineOptions o, string message) => new(o, message);
}
