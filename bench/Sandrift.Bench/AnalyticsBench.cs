using Sandrift.Engine;
using Sandrift.Services;
using A = Sandrift.Services.AnalyticsManager;

namespace Sandrift.Bench;

/// <summary>
/// Design-analytics posts made while riding (a coin spawned and picked up, a rail spawned and used,
/// a wall-ride release): one of each is one operation, meant to allocate nothing with the debug
/// switches off.
/// </summary>
public static class AnalyticsBench
{
    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        Engine.Engine.ResetWorld();
        var analytics = new GameObject("AnalyticsManager").AddComponent<A>();
        BenchReport.PerOp("analytics", "ride posts", 200_000, _ =>
        {
            analytics.PostEvent(A.CollectableAnalytic.Coin, A.CollectableInfo.Type.Spawn);
            analytics.PostEvent(A.CollectableAnalytic.Coin, A.CollectableInfo.Type.Pickup);
            analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Spawn, 0);
            analytics.PostEvent(A.InteractionAnalytic.Grindrail, A.InteractionInfo.Type.Used, 0);
            analytics.PostEvent(A.PlayerAnalytic.WallrideReleaseJump, A.PlayerInfo.Type.Increment, 0);
        });
        Engine.Engine.ResetWorld();
    }
}
