using System.Diagnostics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Bench;

/// <summary>
/// Trick scoring and statistic reads: one airborne trick and its clean landing, with and without
/// the message column, and a read of every statistic kind in both scopes. Reports time and bytes
/// allocated per operation; the scoring and the reads are meant to allocate nothing (the column
/// formats its texts when a message appears, which is not a steady-frame cost).
/// </summary>
public static class ScoreBench
{
    /// <summary>
    /// A benchmark's quiet world: no console log and silent audio while it lives; on disposal the
    /// previous audio engine comes back and the world is cleared for the next benchmark.
    /// </summary>
    internal sealed class SilentWorld : IDisposable
    {
        readonly IAudioEngine previousAudio;

        public SilentWorld()
        {
            Log.ConsoleEnabled = false;
            previousAudio = PlatformServices.Audio;
            PlatformServices.Audio = new SilentAudio();
        }

        public void Dispose()
        {
            PlatformServices.Audio = previousAudio;
            Engine.Engine.ResetWorld();
        }
    }

    /// <summary>An audio engine that plays nothing and records nothing (shared by the benchmarks of scoring).</summary>
    internal sealed class SilentAudio : IAudioEngine
    {
        public bool LoadBank(string bankName) => true;
        public void PostEvent(string eventName, GameObject? target) { }
        public void SetState(string stateGroup, string state) { }
        public void SetSwitch(string switchGroup, string value, GameObject? target) { }
        public void SetParameter(string parameter, float value, GameObject? target) { }
    }

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        var previousAudio = PlatformServices.Audio;
        PlatformServices.Audio = new SilentAudio();
        try
        {
            Measure(withMessages: false);
            Measure(withMessages: true);
            MeasureReads();
        }
        finally
        {
            PlatformServices.Audio = previousAudio;
            Engine.Engine.ResetWorld();
        }
    }

    static ScoreManager Setup(bool withMessages)
    {
        Engine.Engine.ResetWorld();
        new GameObject("StatsManager").AddComponent<StatsManager>();
        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        if (withMessages) new GameObject("ScoreMessages").AddComponent<ScoreMessageManager>();
        new HeadlessHost(1f / 60f).Run(2);
        ScoreManager.riderIsBoarding = static () => false;
        return score;
    }

    static void Measure(bool withMessages)
    {
        var score = Setup(withMessages);
        var trick = new ScoreEvent { id = "backflip", eventMessage = "trick_backflip", scoreValue = 100, pulse = false };
        for (int i = 0; i < 1000; i++) { score.TriggerScoreEvent(trick); score.BankChainScore(); }
        const int ops = 200_000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < ops; i++)
        {
            score.TriggerScoreEvent(trick);
            score.BankChainScore();
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"score: trick + bank{(withMessages ? " with the message column" : "")}, {sw.Elapsed.TotalMilliseconds * 1e6 / ops:F0} ns/op, {bytes / (double)ops:F1} bytes allocated/op");
        ScoreManager.riderIsBoarding = null;
    }

    static void MeasureReads()
    {
        Setup(withMessages: false);
        var refs = new StatValue[192];
        for (int i = 0; i < 96; i++)
        {
            refs[2 * i] = new StatValue((StatValue.Type)i, StatValue.Scope.CurrentRun);
            refs[2 * i + 1] = new StatValue((StatValue.Type)i, StatValue.Scope.AllTime);
        }
        int sink = 0;
        for (int i = 0; i < refs.Length; i++) sink += refs[i].currentValue;
        const int passes = 20_000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < refs.Length; i++) sink += refs[i].currentValue;
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"score: currentValue over all 96 kinds in both scopes, {sw.Elapsed.TotalMilliseconds * 1e3 / passes:F2} us/pass, {bytes / (double)passes:F1} bytes allocated/pass (checksum {sink})");
        ScoreManager.riderIsBoarding = null;
    }
}
