/*
 * Checks the video capture helpers: the pose cache that can put an object back, the replay
 * service's idle state and logging, and the condition under which the capture tool plays back.
 * Each test builds its own objects and shares nothing but the fixture.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Services;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

public class CaptureAndReplayTests : StartupFixture
{
    /// <summary>
    /// Counts its enable calls: the first comes from being added to an active object, the second
    /// from Restore.
    /// </summary>
    sealed class Cachable : VideoCaptureCachable
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    [Fact]
    public void RestorePutsThePoseBackAndRunsTheEnableHandlerAgain()
    {
        var c = new GameObject("Rock").AddComponent<Cachable>();
        c.transform.Position = new Vector3(1, 2, 3);
        c.Cache();
        c.transform.Position = Vector3.Zero;

        c.Restore();
        Assert.Equal(new Vector3(1, 2, 3), c.transform.Position);
        Assert.Equal(2, c.enables);
        Assert.True(c.isCached);

        // With this flag off, Restore leaves the pose alone although the cache still holds (1, 2,
        // 3).
        c.applyTransformProperties = false;
        c.transform.Position = Vector3.One;
        c.Restore();
        Assert.Equal(Vector3.One, c.transform.Position);

        c.ClearCache();
        Assert.False(c.isCached);
        Assert.Equal(Vector3.Zero, c.cached_Position);
    }

    [Fact]
    public void TheReplayServiceNeverRecordsOnThisBuildAndLogsRequests()
    {
        var replay = ReplayManager.Instance;
        Assert.False(ReplayManager.isRecording || ReplayManager.isBroadcasting);
        ReplayManager.CancelRecording();
        ReplayManager.DiscardRecording();
        Assert.True(log.Contains("[ReplayManager] Recording cancel requested") && log.Contains("[ReplayManager] Recording discard requested"));
    }

    [Fact]
    public void TheCaptureToolPlaysBackOnlyWithAnActiveZoneThatHasTouches()
    {
        var tool = new GameObject("VideoCaptureManager").AddComponent<VideoCaptureManager>();
        var zone = new GameObject("Zone").AddComponent<VideoCaptureZone>();
        // Playback needs the mode, a zone and at least one touch together, so the conditions are
        // added one at a time and then taken away.
        tool.mode = VideoCaptureManager.Mode.PlayingBack;
        Assert.False(tool.isPlayingBack());
        tool.activeZone = zone;
        Assert.False(tool.isPlayingBack());
        zone.touchEvents.Add(new VideoCaptureZone.TouchEvent { type = VideoCaptureZone.TouchEvent.Type.TouchDown, time = 1f });
        Assert.True(tool.isPlayingBack());
        tool.mode = VideoCaptureManager.Mode.Scouting;
        Assert.False(tool.isPlayingBack());
        // The tool still refers to the destroyed zone, whose list holds a touch, yet it must count
        // as having no zone.
        EngineObject.Destroy(zone.gameObject);
        tool.mode = VideoCaptureManager.Mode.PlayingBack;
        Assert.False(tool.isPlayingBack());
    }
}
