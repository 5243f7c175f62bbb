/*
 * Checks how gamepad mappings are gathered from a file and an environment variable, and which pad
 * stays in use as pads come and go. Most tests call GamepadMappings.Collect with a folder and a
 * lookup delegate in place of the real environment. The window test sends the same two sources
 * through a child process and reads the outcome from its log. The plugging tests give
 * InputGamepad.Choose a set's Contains method as the connected check, so they need no hardware.
 */
using Torvik.Desktop.Input;
using Torvik.Desktop.Tests.Window;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Input;

public class GamepadMappingsTests
{
    /// <summary>
    /// A mapping line is 32 hex digits, a name and then bindings, separated by commas. Neither
    /// constant ends in a newline, so each test adds its own.
    /// </summary>
    private const string PadA = "030000005e0400008e02000010010000,Test Pad A,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,";
    private const string PadB = "03000000bc2000000055000010010000,Test Pad B,a:b1,b:b0,leftx:a0,lefty:a1,platform:Linux,";

    [Fact]
    public void TheFileAndThenTheVariableAreReadSkippingWhatIsNotAMapping()
    {
        var dir = TorvikProcess.TempFolder();
        // Mixes a comment, a blank line, a \r\n ending and junk, of which only PadA may survive.
        File.WriteAllText(Path.Combine(dir, GamepadMappings.FileName), $"# my pads\n\n{PadA}\r\nnot a mapping\n");
        var log = new Log();
        // The lookup answers to one name only, so asking for any other variable would lose PadB.
        string? text = GamepadMappings.Collect(dir, n => n == GamepadMappings.EnvironmentVariable ? PadB : null, log, out string summary);
        // The file's mappings come before the variable's, and each ends in a plain \n with the \r
        // gone.
        Assert.Equal($"{PadA}\n{PadB}\n", text);
        Assert.Equal($"1 from {Path.Combine(dir, GamepadMappings.FileName)}, 1 from SDL_GAMECONTROLLERCONFIG", summary);
        Assert.Empty(log.Texts());
    }

    [Fact]
    public void NoSourcesGiveNothing()
    {
        Assert.Null(GamepadMappings.Collect(TorvikProcess.TempFolder(), _ => null, new Log(), out _));
        // A source that is present but holds no mapping gives null as well, not an empty string.
        Assert.Null(GamepadMappings.Collect(TorvikProcess.TempFolder(), _ => "# only a comment", new Log(), out _));
    }

    [Fact]
    public void AnOversizedFileIsNotRead()
    {
        var dir = TorvikProcess.TempFolder();
        // SetLength makes the file one byte too long without writing content, and the using closes
        // it before Collect runs.
        using (var f = File.Create(Path.Combine(dir, GamepadMappings.FileName))) f.SetLength(GamepadMappings.MaxBytes + 1);
        var log = new Log();
        Assert.Null(GamepadMappings.Collect(dir, _ => null, log, out _));
        Assert.Contains("is not read", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    /// <summary>
    /// The false rows fail in turn on a GUID of 31 digits, a GUID starting with g, missing bindings
    /// and an empty name.
    /// </summary>
    [Theory]
    [InlineData(PadA, true)]
    [InlineData("030000005e0400008e0200001001000,Short Guid,a:b0,", false)]
    [InlineData("g30000005e0400008e02000010010000,Not Hex,a:b0,", false)]
    [InlineData("030000005e0400008e02000010010000,No Bindings", false)]
    [InlineData("030000005e0400008e02000010010000,,a:b0,", false)]
    public void KnowsAMappingLine(string line, bool mapping) => Assert.Equal(mapping, GamepadMappings.IsMapping(line));

    [WindowFact]
    public void TheWindowHandsTheMappingsToRaylib()
    {
        var dir = TorvikProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, GamepadMappings.FileName), PadA + "\n");
        // The variable is set through the callback for the child alone, so the test process keeps
        // its own environment.
        var (rc, stdout, stderr) = TorvikProcess.Run(["--scene", "showcase", "--frames", "3", "--data-dir", dir, "--windowed"],
            env => env[GamepadMappings.EnvironmentVariable] = PadB);
        Assert.True(rc == 0, stderr);
        Assert.Equal("", stdout);
        var log = File.ReadAllText(Path.Combine(dir, "torvik.log"));
        Assert.Contains($"Gamepad mappings added: 1 from {Path.Combine(dir, GamepadMappings.FileName)}, 1 from SDL_GAMECONTROLLERCONFIG.", log);
    }
}

public class GamepadPlugTests
{
    [Theory]
    [InlineData(-1, "", -1)]        // nothing connected
    [InlineData(-1, "2", 2)]        // a pad plugged in mid-run is taken up
    [InlineData(2, "0,2", 2)]       // the pad in use is kept while another joins
    [InlineData(2, "0", 0)]         // pulled: the next connected one
    [InlineData(0, "", -1)]         // pulled with none left
    public void ThePadInUseFollowsPlugging(int current, string connected, int expected)
    {
        // Dropping empty entries matters for "": int.Parse would throw on the empty string, while
        // this way it becomes an empty set.
        var pads = connected.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(expected, InputGamepad.Choose(current, pads.Contains));
    }
}
