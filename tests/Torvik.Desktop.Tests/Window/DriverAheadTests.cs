using System.Runtime.InteropServices;
using Torvik.Desktop.Window;

namespace Torvik.Desktop.Tests.Window;

/// <summary>Where the graphics driver loaded ahead of the window is looked for.</summary>
public class DriverAheadTests
{
    [Theory]
    // Mesa looks only in LIBGL_DRIVERS_PATH when it is set: so does the search, folder by folder.
    [InlineData("/opt/mesa/dri:/srv/dri", Architecture.X64, "/srv/dri/swrast_dri.so", "/srv/dri/swrast_dri.so")]
    [InlineData("/opt/mesa/dri", Architecture.X64, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", null)]
    // Otherwise the distributions' folders: multiarch first, then lib64, then lib.
    [InlineData(null, Architecture.X64, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    [InlineData(null, Architecture.Arm64, "/usr/lib64/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so")]
    [InlineData("", Architecture.X64, "/usr/lib/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so")]
    [InlineData(null, Architecture.Arm64, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", null)]
    public void TheDriverIsLookedForWhereMesaLooks(string? driversPath, Architecture architecture, string present, string? found)
    {
        var file = DriverAhead.Find(name => name == "LIBGL_DRIVERS_PATH" ? driversPath : null, architecture, path => path == present);
        Assert.Equal(found, file);
    }
}
