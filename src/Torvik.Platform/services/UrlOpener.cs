namespace Torvik.Platform.Services;

/// <summary>
/// Opens web addresses in the player's browser, and the player's courses folder in the file manager. Only an absolute http or https address with a host
/// is handed to the desktop's opener, as one argument and never through a shell; anything else
/// (the empty address included) is logged and ignored. The launch itself is a port: the desktop's
/// window fills it with the system's opener; without one (tests, headless runs) the address is
/// logged and nothing is started.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Longer addresses are refused: nothing the game links to comes close.</summary>
    public const int MaxLength = 4096;

    private readonly Log _log;

    public UrlOpener(Log log, Action<string>? launch = null)
    {
        _log = log;
        Launch = launch;
    }

    /// <summary>The world's service (every world has one; a host or test may set its own).</summary>
    public static UrlOpener Of(GameWorld world) => world.Services.Require<UrlOpener>();

    /// <summary>Hands a checked address to the system's opener; null when there is none.</summary>
    public Action<string>? Launch { get; set; }

    /// <summary>Hands an http or https address to the opener. True when it was handed over.</summary>
    public bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            _log.Info($"Not opening '{Printable(url)}': only absolute http and https addresses are opened.");
            return false;
        }
        if (Launch == null)
        {
            _log.Info($"Not opening '{Printable(url)}': there is no browser to open it in here.");
            return false;
        }
        try
        {
            Launch(url!);
            return true;
        }
        catch (Exception e)
        {
            _log.Warn($"Could not open '{Printable(url)}': {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows a folder in the system's file manager (the player's courses): only a folder that is
    /// there, named by a full path, is handed to the same opener, as one file: address. False when
    /// it was not handed over.
    /// </summary>
    public bool OpenFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || folder.Length > MaxLength || folder.Any(char.IsControl) || !Path.IsPathFullyQualified(folder)
            || RegularFile.KindOf(folder) != FileKind.Folder)
        {
            _log.Info($"Not opening '{Printable(folder)}': only a folder that is there, by its full path, is opened.");
            return false;
        }
        string url = new Uri(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar).AbsoluteUri;
        if (Launch == null)
        {
            _log.Info($"Not opening '{Printable(url)}': there is no file manager to open it in here.");
            return false;
        }
        try
        {
            Launch(url);
            return true;
        }
        catch (Exception e)
        {
            _log.Warn($"Could not open '{Printable(url)}': {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Whether an address may be opened: absolute, scheme http or https, a non-empty host, and no
    /// whitespace, control characters, quotes, backslashes or angle brackets anywhere in it.
    /// </summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
            if (c is '"' or '\'' or '`' or '\\' or '<' or '>' or '{' or '}' or '|' or '^') return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host);
    }

    // Addresses go into the log as one line: control characters become '?', long ones are cut.
    private static string Printable(string? s)
    {
        if (s is null) return "";
        int n = Math.Min(s.Length, 200);
        return string.Create(n + (s.Length > n ? 1 : 0), s, static (span, src) =>
        {
            int n = Math.Min(src.Length, 200);
            for (int i = 0; i < n; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
            if (span.Length > n) span[n] = '…';
        });
    }
}
