using Torvik.Game.Records;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Runs;

/// <summary>The files of --record and --replay: one recording each, checked in full when read.</summary>
internal static class RecordingFile
{
    /// <summary>Why a recording could not be saved at this path (its folder is missing, or a FIFO or device stands there), or null; asked before a run, not after it.</summary>
    public static string? FolderProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path}: not a usable file name for the recording: {e.Message}";
        }
        if (Directory.Exists(full)) return $"{path}: is a folder; --record needs a file name.";
        if (!RegularFile.MayReplace(full, out FileKind found))
            return $"{path}: is {RegularFile.Describe(found)}, not a file; --record only writes files.";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"{path}: the folder {folder} does not exist.";
        return null;
    }

    /// <summary>Reads a recording; null, with the reason (starting with the path) in <paramref name="problem"/>, when the file is not a whole, valid one.</summary>
    public static ReplayData? Read(string path, out string problem)
    {
        problem = "";
        var read = RegularFile.Read(path, ReplayData.MaxBytes);
        switch (read.Status)
        {
            case RegularFileStatus.Missing:
                problem = $"{path}: the file does not exist.";
                return null;
            case RegularFileStatus.NotAFile:
                problem = $"{path}: is {RegularFile.Describe(read.Kind)}, not a recording file.";
                return null;
            case RegularFileStatus.TooBig:
                problem = read.Size is { } size
                    ? $"{path}: the file is {size} bytes; a recording is at most {ReplayData.MaxBytes}."
                    : $"{path}: the file holds more than {ReplayData.MaxBytes} bytes; a recording is at most {ReplayData.MaxBytes}.";
                return null;
            case RegularFileStatus.Unreadable:
                problem = $"{path}: the file cannot be read: {read.Error}";
                return null;
        }
        try
        {
            using var stream = new MemoryStream(read.Data, writable: false);
            var data = ReplayData.Read(stream);
            if (stream.Position != stream.Length)
            {
                problem = $"{path}: the file goes on for {stream.Length - stream.Position} bytes after the recording's last frame.";
                return null;
            }
            return data;
        }
        catch (ReplayFormatException e)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Writes a recording whole (a crash leaves the old file or the new one); false, logged, when it could not be written.</summary>
    public static bool Write(string path, ReplayData data, Log log) => new AtomicFile().TryWrite(path, data.ToArray(), log);
}
