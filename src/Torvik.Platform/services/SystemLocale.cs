using System.Globalization;
using System.Runtime.InteropServices;

namespace Torvik.Platform.Services;

/// <summary>
/// The language the player's system is set to, as a locale name: on Linux and macOS the first of
/// LC_ALL, LC_MESSAGES and LANG that is set (the order the C library reads them in), on Windows the
/// user's interface language ("tr-TR"). Null when the system says nothing.
/// </summary>
public static partial class SystemLocale
{
    public static string? Name() => OperatingSystem.IsWindows() ? WindowsName() : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The locale the variables name: LC_ALL over LC_MESSAGES over LANG; null when none is set.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return null;
    }

    private static string? WindowsName()
    {
        // With invariant globalization the culture names nothing; Windows itself is asked then.
        var name = CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(name)) return name;
        try
        {
            unsafe
            {
                char* buffer = stackalloc char[LocaleNameMax];
                int n = GetUserDefaultLocaleName(buffer, LocaleNameMax);
                return n > 1 ? new string(buffer, 0, n - 1) : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int LocaleNameMax = 85;

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int length);
}
