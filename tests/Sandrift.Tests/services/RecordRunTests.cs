/*
 * Checks how RecordRun samples a run, stores it in records.json and reads it back, and how
 * DisplayHeatmap draws the stored runs. Each test points SANDRIFT_DATA_DIR at a temp directory
 * before it adds a recorder. The recorder reads an existing file as soon as it is added, so tests
 * that need one write it first. Write and Parse are also tested on their own, without a scene.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

public class RecordRunTests : StartupFixture
{
    readonly string dataDir = Directory.CreateTempSubdirectory("sandrift-records-").FullName;
    /// <summary>
    /// Null when the variable was not set; passing null back in Dispose removes it again.
    /// </summary>
    readonly string? previous = Environment.GetEnvironmentVariable("SANDRIFT_DATA_DIR");

    public RecordRunTests() => Environment.SetEnvironmentVariable("SANDRIFT_DATA_DIR", dataDir);

    public override void Dispose()
    {
        // The base goes first, while the variable still names the temp directory, so anything
        // written during teardown lands there.
        base.Dispose();
        Environment.SetEnvironmentVariable("SANDRIFT_DATA_DIR", previous);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void SamplesEveryIntervalHoldsWhilePausedAndSavesOnStop()
    {
        var recorder = new GameObject("Recorder").AddComponent<RecordRun>();
        Assert.Same(recorder, RecordRun.Instance);
        Player.currentPosition = new Vector3(1, 2, 0);

        recorder.StartRecording();
        // The second start must not open another run: the file holds a single record at the end.
        recorder.StartRecording();
        host.RunSeconds(0.5f); // samples at 0, 0.2, 0.4
        int beforePause = recorder.record!.data.Count;
        recorder.PauseRecording();
        host.RunSeconds(1f);
        // At 0.2 s a sample, an unpaused second would add about five; one is allowed for a sample
        // already due.
        Assert.InRange(recorder.record.data.Count, beforePause, beforePause + 1);
        recorder.ResumeRecording();
        recorder.AddKeypoint();
        recorder.StopRecording();

        Assert.False(recorder.recording);
        // Half a second holds samples at 0, 0.2 and 0.4 s, and repeating the start must not add to
        // them.
        Assert.Equal(3, beforePause);
        var stored = RecordRun.Parse(File.ReadAllText(Path.Combine(dataDir, "records.json")));
        Assert.Single(stored.records);
        Assert.Equal(new Vector3(1, 2, 0), stored.records[0].data[0].position);
    }

    [Fact]
    public void TheFileKeepsEveryRunAndReadsBackItsLayout()
    {
        var all = new Records();
        all.records.Add(new Sandrift.Services.Record { data = { new HeatmapData(new Vector3(1.5f, -2, 0), 3) } });
        // A run without samples must come back as an empty run and not be dropped, or later runs
        // would change their index.
        all.records.Add(new Sandrift.Services.Record());
        var text = RecordRun.Write(all);

        Assert.Contains("\"records\"", text);
        Assert.Contains("\"state\": 3", text);
        var back = RecordRun.Parse(text);
        Assert.Equal(2, back.records.Count);
        Assert.Equal(3, back.records[0].data[0].state);
        Assert.Equal(-2f, back.records[0].data[0].position.Y);
        Assert.Empty(back.records[1].data);

        // The sample has no position, which must read as zero and not fail the whole file.
        var partial = RecordRun.Parse("""{ "records": [ { "data": [ { "state": 1 } ] } ] }""");
        Assert.Equal(Vector3.Zero, partial.records[0].data[0].position);
    }

    [Fact]
    public void ATruncatedFileIsMovedAsideSoTheNextRunDoesNotWriteOverIt()
    {
        var all = new Records();
        all.records.Add(new Sandrift.Services.Record { data = { new HeatmapData(new Vector3(1, 1, 0), 0) } });
        string full = RecordRun.Write(all);
        string path = Path.Combine(dataDir, "records.json");
        // Half of the text is never complete JSON, much as an interrupted write would leave it.
        File.WriteAllText(path, full[..(full.Length / 2)]);

        var recorder = new GameObject("Recorder").AddComponent<RecordRun>();
        Assert.True(log.Contains("[RecordRun] Cannot read", LogLevel.Error));
        // Null, not an empty set, marks that nothing could be read.
        Assert.Null(recorder.records);
        var aside = Directory.GetFiles(dataDir, "records.json.bad-*");
        Assert.Single(aside);
        // The moved file must keep the damaged text unchanged, so that runs can still be recovered
        // from it by hand.
        Assert.Equal(full[..(full.Length / 2)], File.ReadAllText(aside[0]));

        recorder.StartRecording();
        host.RunSeconds(0.3f);
        recorder.StopRecording();
        // The new file holds only the new run, and the next assert shows that saving it moved no
        // second file aside.
        Assert.Single(RecordRun.Parse(File.ReadAllText(path)).records);
        Assert.Single(Directory.GetFiles(dataDir, "records.json.bad-*"));
    }

    [Fact]
    public void StateCodesFollowTheRiderStateAndAJumpIsSampledAsLeftThenLanded()
    {
        var expected = new Dictionary<Player.PlayerState, int>
        {
            [Player.PlayerState.boarding] = 0, [Player.PlayerState.jumping] = 1, [Player.PlayerState.flipping] = 1,
            [Player.PlayerState.falling] = 1, [Player.PlayerState.wallriding] = 2, [Player.PlayerState.grinding] = 3,
            [Player.PlayerState.sitting] = 0, [Player.PlayerState.freefalling] = 0, [Player.PlayerState.wingsuit] = 0,
            [Player.PlayerState.resetting] = 0, [Player.PlayerState.floating] = 0,
        };
        // Makes a newly added rider state fail here until its code is listed above.
        Assert.Equal(Enum.GetValues<Player.PlayerState>().Length, expected.Count);
        foreach (var (s, code) in expected) Assert.Equal(code, RecordRun.StateCodeOf(s));

        // The movement samples before it stores the new state: take-off carries boarding, landing the air.
        var state = Player.PlayerState.boarding;
        // The state source is a static delegate, so it is restored in the finally block even when
        // an assert fails.
        var saved = RecordRun.riderStateCode;
        RecordRun.riderStateCode = () => (int)state;
        try
        {
            var recorder = new GameObject("Recorder").AddComponent<RecordRun>();
            recorder.StartRecording();
            host.Step();
            // The step may already have taken timed samples, so the keypoints are found by index
            // from here. No frame runs between the two, so they sit at first and first + 1.
            int first = recorder.record!.data.Count;
            recorder.AddKeypoint();
            state = Player.PlayerState.jumping;
            recorder.AddKeypoint();
            // The first keypoint was taken while still boarding, code 0; the second after the
            // switch to jumping, code 1.
            Assert.Equal(0, recorder.record.data[first].state);
            Assert.Equal(1, recorder.record.data[first + 1].state);
        }
        finally { RecordRun.riderStateCode = saved; }
    }

    [Fact]
    public void TheHeatmapDrawsOneLineAStoredRun()
    {
        var all = new Records();
        all.records.Add(new Sandrift.Services.Record { data = { new HeatmapData(new Vector3(0, 0, 0), 0), new HeatmapData(new Vector3(5, -1, 0), 1) } });
        all.records.Add(new Sandrift.Services.Record { data = { new HeatmapData(new Vector3(2, 2, 0), 3) } });
        File.WriteAllText(Path.Combine(dataDir, "records.json"), RecordRun.Write(all));
        new GameObject("Recorder").AddComponent<RecordRun>();
        var map = new GameObject("Heatmap").AddComponent<DisplayHeatmap>();

        host.Step();

        // The second run has a single point and still gets a line of its own.
        Assert.Equal(2, map.lines.Count);
        Assert.Equal(2, map.lines[0].positionCount);
        Assert.Equal(new Vector3(5, -1, 0), map.lines[0].GetPosition(1));
    }
}
