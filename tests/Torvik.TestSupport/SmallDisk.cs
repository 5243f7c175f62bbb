using System.Diagnostics;
using Xunit;

namespace Torvik.TestSupport;

/// <summary>
/// A real 64 KiB tmpfs mounted on a fresh folder, for a disk that fills up or turns read-only
/// under the game. Mounting needs root (and a system that lets it); <see cref="TryMount"/> gives
/// null otherwise and the tests use an injected failing writer instead.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = "filler.bin";

    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "torvik-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path)) return new SmallDisk(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) filler.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    public bool IsFiller(string file) => System.IO.Path.GetFileName(file) == FillerName;

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Path), "could not remount the disk read-only");

    public void MakeWritable() => Assert.True(Run("mount", "-o", "remount,rw", Path), "could not remount the disk read-write");

    public void Dispose()
    {
        if (!Run("umount", Path)) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return false;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no such program
        }
    }
}
