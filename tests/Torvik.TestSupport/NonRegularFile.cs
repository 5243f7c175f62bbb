using System.Diagnostics;
using Xunit;

namespace Torvik.TestSupport;

/// <summary>
/// FIFOs and character devices made in a test's own folder, in place of a file the game reads or
/// writes. The device is a new node for the zero device (reads never end, writes vanish), never a
/// system one. Making a device needs root; <see cref="TryMake"/> is false where the system refuses.
/// </summary>
public static class NonRegularFile
{
    public const string Fifo = "FIFO";
    public const string Device = "device";

    /// <summary>Makes a FIFO or a zero-device node at <paramref name="path"/> (its folder is made too).</summary>
    public static bool TryMake(string path, string kind)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return kind == Fifo ? Run("mkfifo", path).ok : Run("mknod", path, "c", "1", "5").ok;
    }

    /// <summary>The node's type, device numbers and inode: equal before and after means it was neither replaced nor changed.</summary>
    public static string Identity(string path)
    {
        var (ok, output) = Run("stat", "-c", "%F %t:%T %i", path);
        Assert.True(ok, $"{path} is gone");
        return output.Trim();
    }

    private static (bool ok, string output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, "");
        }
    }

    /// <summary>Runs <paramref name="work"/> with a guard: a game that hangs on the node fails the test instead of hanging it.</summary>
    public static T WithinAMinute<T>(Func<T> work, string what)
    {
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), $"{what} hung");
        return task.GetAwaiter().GetResult();
    }
}
