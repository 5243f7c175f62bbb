namespace Torvik.TestSupport;

/// <summary>The dotnet host to start child programs with.</summary>
public static class DotnetHost
{
    /// <summary>The host running these tests (as the SDK names it, or this process), else the one on the PATH.</summary>
    public static string Path
    {
        get
        {
            string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
            string? self = Environment.ProcessPath;
            if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }
}
