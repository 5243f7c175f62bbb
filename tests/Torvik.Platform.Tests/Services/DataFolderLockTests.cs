using System.Diagnostics;
using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

/// <summary>
/// The data folder's lock: one holder at a time, its process id in the file; a lock whose process
/// is gone, or whose id now belongs to a process that started later, is stale and taken over; the
/// holder's lock goes on a clean exit, and a lock that is not a file is left alone.
/// </summary>
public class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATime_AndTheNextTakesItWhenItIsGone()
    {
        using var temp = new TempFolder();
        var first = DataFolderLock.TryTake(temp.Path, out int? holder, out string? problem);
        Assert.NotNull(first);
        Assert.Null(holder);
        Assert.Null(problem);
        Assert.StartsWith(Environment.ProcessId + "\n", File.ReadAllText(first.FilePath));

        Assert.Null(DataFolderLock.TryTake(temp.Path, out holder, out problem));
        Assert.Equal(Environment.ProcessId, holder);
        Assert.Null(problem);

        first.Dispose();
        Assert.False(File.Exists(first.FilePath));
        using var second = DataFolderLock.TryTake(temp.Path, out holder, out _);
        Assert.NotNull(second);
        Assert.Equal([DataFolderLock.FileName], temp.Names());
    }

    public static TheoryData<string> StaleLocks() => new()
    {
        "a process that has ended",
        "a reused process id",
        "garbage",
        "empty",
    };

    [Theory]
    [MemberData(nameof(StaleLocks))]
    public void AStaleLockIsTakenOver(string how)
    {
        using var temp = new TempFolder();
        string path = temp.File(DataFolderLock.FileName);
        string content = how switch
        {
            "a process that has ended" => $"{EndedProcessId()}\n{DateTime.UtcNow.Ticks}\n",
            // This process's id, but a start long before this process started.
            "a reused process id" => $"{Environment.ProcessId}\n{Process.GetCurrentProcess().StartTime.ToUniversalTime().AddHours(-3).Ticks}\n",
            "garbage" => "not a lock\u0001",
            _ => "",
        };
        File.WriteAllText(path, content);

        using var taken = DataFolderLock.TryTake(temp.Path, out int? holder, out string? problem);

        Assert.NotNull(taken);
        Assert.Null(holder);
        Assert.Null(problem);
        Assert.StartsWith(Environment.ProcessId + "\n", File.ReadAllText(path));
        Assert.Equal([DataFolderLock.FileName], temp.Names());
    }

    [Fact]
    public void ALockOfAnotherLiveProcessHolds()
    {
        using var temp = new TempFolder();
        using var other = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        try
        {
            File.WriteAllText(temp.File(DataFolderLock.FileName), $"{other.Id}\n{other.StartTime.ToUniversalTime().Ticks}\n");
            Assert.Null(DataFolderLock.TryTake(temp.Path, out int? holder, out _));
            Assert.Equal(other.Id, holder);
        }
        finally
        {
            other.Kill();
            other.WaitForExit();
        }
    }

    [Fact]
    public void AFifoInPlaceOfTheLockIsLeftAloneAndSaid()
    {
        using var temp = new TempFolder();
        string path = temp.File(DataFolderLock.FileName);
        if (!NonRegularFile.TryMake(path, NonRegularFile.Fifo)) return;
        string identity = NonRegularFile.Identity(path);

        var taken = NonRegularFile.WithinAMinute(() => DataFolderLock.TryTake(temp.Path, out _, out _), "taking the lock");
        Assert.Null(taken);
        Assert.Null(DataFolderLock.TryTake(temp.Path, out int? holder, out string? problem));
        Assert.Null(holder);
        Assert.Contains("a FIFO (named pipe), not a lock file", problem);
        Assert.Equal(identity, NonRegularFile.Identity(path));
    }

    /// <summary>The id of a child that has run and ended.</summary>
    private static int EndedProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
