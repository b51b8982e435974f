using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>The profile's store round trip and the run sampler: time and bytes per save, per load and per sample.</summary>
public static class ProfileBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        Prefs.OpenInMemory();
        var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        var save = new GameObject("SaveManager").AddComponent<SaveManager>();
        var rider = new GameObject("Rider").AddComponent<Player>();
        Loop.Frame(1f / 60f);
        save.Init();
        stats.Init();
        rider.transform.Position = new System.Numerics.Vector3(120.5f, -40.2f, 0f);
        rider.currentMagnitude = 18.3f;
        rider.heightFromTerrain = 2.4f;

        // The save schedules its file write once a frame; within one measured burst only the first does.
        Report("save", 20_000, i => { stats.statsProfile.coins = i; save.SaveProfile(false); });
        Report("load", 20_000, _ => save.LoadProfileFromPrefs(true));
        Report("sample", 200_000, i => { stats.currentRun.flipsLanded = i & 7; stats.UpdateCurrentRunStats(); });
        Loop.ResetWorld();
    }

    static void Report(string name, int n, Action<int> op) => BenchReport.PerOp("profile", name, n, op);
}
