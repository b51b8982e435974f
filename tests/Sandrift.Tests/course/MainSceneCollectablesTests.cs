/*
 * Loads the main scene twice in one process and checks that the collectable manager's power-ups
 * are wired to the rider of the current load. A pass loads the scene, runs it briefly, then reads
 * the CollectableManager, Player, PoolManager and StatsManager instances afresh. Static state
 * would leak from one test into the next, so the constructor and Dispose both reset it.
 */
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.Course;

/// <summary>The shipped main scene: its collectable manager, power-ups and their rings, across a reload.</summary>
public class MainSceneCollectablesTests : StartupFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, but statics live as long as the process, so they
    /// are reset before the scene loads.
    /// </summary>
    public MainSceneCollectablesTests()
    {
        AssetDatabase.Root = null;
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
        CollectableManager.ClearRegistry();
    }

    public override void Dispose()
    {
        base.Dispose();
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
        CollectableManager.ClearRegistry();
    }

    [Fact]
    public void The_power_ups_find_the_riders_rings_and_glow_slots_in_every_load_of_the_main_scene()
    {
        // The second pass catches references kept from the first scene: Assert.Same compares with
        // objects found under the rider after this load.
        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadScene(1);
            host.RunSeconds(0.3f);
            var manager = CollectableManager.Instance!;
            Assert.Equal(new[] { "Invincibility", "CoinMagnet", "CrateDrop" }, manager.timedPowerUps.Select(p => p.effectName));
            var invincibility = (InvincibilityEffect)manager.timedPowerUps[0];
            var magnet = (CoinMagnetEffect)manager.timedPowerUps[1];
            var rider = Player.Instance!;
            Assert.Same(rider.transform.Find("InvincibilityPulse")!.gameObject, invincibility.pulseObject);
            Assert.Same(rider.transform.Find("MagnetPulse")!.gameObject, magnet.pulseObject);
            var drop = (ItemDrop)manager.timedPowerUps[2];
            Assert.Same(rider.transform.Find("ItemDropPulse")!.gameObject, drop.pulseObject);
            Assert.False(drop.pulseObject!.ActiveSelf);
            Assert.Equal(10, Sandrift.Core.PoolManager.Instance!.GetExistingPool(drop.parachutePrefab)!.poolSize);
            Assert.False(invincibility.pulseObject!.ActiveSelf);
            Assert.Same(rider, invincibility.player);
            Assert.NotNull(invincibility.colorRequest);
            Assert.NotNull(manager.coinDoublerColorRequest);
            Assert.Equal(3, StatsManagerRunSlots());
        }
        // The log is read after the loop, so one failed pulse lookup in either load fails the
        // test.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("No pulse object"));
    }

    static int StatsManagerRunSlots() => Sandrift.Progress.StatsManager.Instance!.currentRun.powerupsCollected.Length;
}
