namespace Torvik.Desktop;

/// <summary>The torvik program: reads the command line and runs the game in a window or headless.</summary>
public static class Program
{
    [STAThread]
    public static int Main(string[] args) => Launcher.Run(args, Console.Out, Console.Error);
}
