using Torvik.Desktop.Window;
using Torvik.Platform.Services;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Window;

public class RaylibLogTests
{
    [Fact]
    public void RaylibsMessagesReachTheLogFormattedAtTheirLevel()
    {
        var log = new Log();
        RaylibLog.Install(log);
        string missing = Path.Combine(TorvikProcess.TempFolder(), "no such image.png");
        var image = RL.Raylib.LoadImage(missing);
        RL.Raylib.UnloadImage(image);
        // The path was passed to raylib's printf as an argument: it is in the text, so the va_list was read.
        var line = Assert.Single(log.Lines(), l => l.Text.Contains(missing));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("raylib: FILEIO: [", line.Text);
    }

    [Theory]
    [InlineData(RL.TraceLogLevel.Trace, LogLevel.Debug)]
    [InlineData(RL.TraceLogLevel.Debug, LogLevel.Debug)]
    [InlineData(RL.TraceLogLevel.Info, LogLevel.Info)]
    [InlineData(RL.TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(RL.TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(RL.TraceLogLevel.Fatal, LogLevel.Error)]
    public void LevelsMatch(RL.TraceLogLevel raylib, LogLevel game) => Assert.Equal(game, RaylibLog.LevelOf((int)raylib));

    /// <summary>A mesh's buffers coming and going at Info are left out; everything else, and any warning about a mesh, is kept.</summary>
    [Theory]
    [InlineData(RL.TraceLogLevel.Info, "VAO: [ID %i] Mesh uploaded successfully to VRAM (GPU)", false)]
    [InlineData(RL.TraceLogLevel.Info, "VAO: [ID %i] Unloaded vertex array data from VRAM (GPU)", false)]
    [InlineData(RL.TraceLogLevel.Warning, "VAO: [ID %i] Failed to load", true)]
    [InlineData(RL.TraceLogLevel.Info, "TEXTURE: [ID %i] Texture loaded successfully", true)]
    [InlineData(RL.TraceLogLevel.Info, "VAO", true)]
    [InlineData(RL.TraceLogLevel.Info, "", true)]
    public void MeshBufferTrafficIsLeftOut(RL.TraceLogLevel level, string format, bool kept) =>
        Assert.Equal(kept, RaylibLog.Keeps((int)level, System.Text.Encoding.ASCII.GetBytes(format)));
}
