/*
 * Checks the log file: its default place, appending, rollover by size, allocation-free writing and
 * survival of a failing disk. The log is static and has one current file, so tests open it, write,
 * and close it before reading the text back. Dispose closes whatever is still open and restores
 * the environment, so that one test does not leak into the next.
 */
using Sandrift.Engine.Storage;

namespace Sandrift.Engine.Tests.Storage;

public class LogFileTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Read when the test object is built, before a test changes the variable. If it was not set
    /// this is null, and setting null in Dispose removes it again.
    /// </summary>
    readonly string? savedDataDir = Environment.GetEnvironmentVariable(UserPaths.DataDirVariable);

    public void Dispose()
    {
        // Closed before the folder is deleted, because the open log file lies inside it.
        Log.CloseFile();
        Environment.SetEnvironmentVariable(UserPaths.DataDirVariable, savedDataDir);
        dir.Dispose();
    }

    [Fact]
    public void TheDefaultLogIsInTheDataFolderAndAppendsAcrossSessions()
    {
        Environment.SetEnvironmentVariable(UserPaths.DataDirVariable, dir.File("data"));

        string path = LogFile.OpenDefault();
        Assert.Equal(dir.File(Path.Combine("data", "sandrift.log")), path);
        Log.Error("[Probe] first session");
        Log.CloseFile();

        // Opening the same path again must keep the first session's text, which the order check
        // below relies on.
        LogFile.OpenDefault();
        Log.Warning("[Probe] second session");
        Log.CloseFile();

        string text = File.ReadAllText(path);
        Assert.Contains("ERROR [Probe] first session", text);
        Assert.Contains("WARN  [Probe] second session", text);
        Assert.True(text.IndexOf("first session", StringComparison.Ordinal) < text.IndexOf("second session", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOversizedLogIsSetAsideForOneSession()
    {
        string path = dir.File("sandrift.log");
        // At 200 bytes the log is over the 100-byte limit used below, so opening should move it to
        // .old, replacing the older copy there.
        File.WriteAllText(path, new string('a', 200));
        File.WriteAllText(path + ".old", "older still");

        LogFile.Open(path, maxBytes: 100);
        Log.Info("[Probe] fresh");
        Log.CloseFile();

        Assert.Equal(new string('a', 200), File.ReadAllText(path + ".old"));
        string text = File.ReadAllText(path);
        Assert.Contains("[Probe] fresh", text);
        // The old content was all "a", so this shows that the new file started empty rather than
        // being a copy.
        Assert.DoesNotContain("aaa", text);

        // Under the limit the log is kept and appended to.
        LogFile.Open(path, maxBytes: 100_000);
        Log.Info("[Probe] again");
        Log.CloseFile();
        Assert.Contains("[Probe] fresh", File.ReadAllText(path));
    }

    [Fact]
    public void ALineLoggedInPlayToTheFileAndTheConsoleAllocatesNothing()
    {
        string path = dir.File("sandrift.log");
        LogFile.Open(path, maxBytes: 100_000);
        // A static setting shared with other tests, so it is saved here and restored in the
        // finally block.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = true;
        try
        {
            // One line at each level before measuring, so that first-use costs are not charged to
            // the measured calls.
            Log.Info("[Probe] warm");
            Log.Warning("[Probe] warm");
            var perCall = FrameAllocations.PerFrame(() => Log.Info("[Goal] Complete: goal_land_a_backflip"), 5);
            Log.CloseFile();
            // Each call is judged separately, so a single allocating one fails the test and the
            // message lists all the figures.
            Assert.True(perCall.All(b => b <= 0), string.Join(", ", perCall));
            var lines = File.ReadAllLines(path);
            Assert.Equal(5, lines.Count(l => l.Contains("[Goal] Complete", StringComparison.Ordinal)));
            // Fixes the line format: time with milliseconds, the level padded to five characters,
            // so INFO has two spaces after it, then the message.
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d INFO  \[Goal\] Complete: goal_land_a_backflip$", lines[^1]);
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    [Fact]
    public void ALogFileThatStopsTakingWritesIsDroppedAndLoggingGoesOn()
    {
        // The device that answers every write with "no space left": a full disk without filling one.
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        Log.OpenFile("/dev/full");

        // Catches anything thrown while logging. Two lines are written so that the call after the
        // first failure is tested as well.
        var error = Record.Exception(() =>
        {
            Log.Error("[Probe] the disk is full");
            Log.Error("[Probe] and still full");
        });

        Assert.Null(error);
        // Both lines must still reach the capture even though the file took neither.
        Assert.Equal(2, capture.Count("[Probe]"));
    }
}
