using System.Diagnostics;

namespace Torvik.Platform.Services;

/// <summary>
/// Opens web addresses in the player's browser. Only an absolute http or https address with a host
/// is handed to the desktop's opener, as one argument and never through a shell; anything else
/// (the empty address included) is logged and ignored. The launch itself is a delegate tests
/// replace; unless it is replaced, a real process is started, in a headless host too.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Longer addresses are refused: nothing the game links to comes close.</summary>
    public const int MaxLength = 4096;

    private readonly Log _log;

    public UrlOpener(Log log, Action<ProcessStartInfo>? launch = null)
    {
        _log = log;
        Launch = launch ?? StartProcess;
    }

    /// <summary>The world's URL opener, made and installed in its services on first use.</summary>
    public static UrlOpener Of(GameWorld world)
    {
        var s = world.Services.Get<UrlOpener>();
        if (s != null) return s;
        s = new UrlOpener(world.Log);
        world.Services.Set(s);
        return s;
    }

    /// <summary>Starts the opener; by default a real process.</summary>
    public Action<ProcessStartInfo> Launch { get; set; }

    /// <summary>Hands an http or https address to the opener. True when it was handed over.</summary>
    public bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            _log.Info($"Not opening '{Printable(url)}': only absolute http and https addresses are opened.");
            return false;
        }
        try
        {
            Launch(StartInfoFor(url!));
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

    /// <summary>The platform's opener with the address as its only argument; no shell.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private void StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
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
