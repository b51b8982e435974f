using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

public class ObstacleTests : RiderFixture
{
    // A rock as the item templates make it: a trigger box on the obstacle's root, one group of pieces.
    static Obstacle Rock(float x, bool movedAfterCreation = false)
    {
        var root = new GameObject("Rock") { tag = "Obstacle", layer = LayerMask.NameToLayer("Obstacle") };
        root.SetActive(false);
        root.transform.Position = movedAfterCreation ? new Vector3(-400f, 0f, 0f) : new Vector3(x, 0f, 0f);
        var box = root.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1.2f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(root.transform, false);
        var shard = new GameObject("Shard") { layer = LayerMask.NameToLayer("Debris") };
        shard.transform.SetParent(pieces.transform, false);
        shard.AddComponent<Rigidbody2D>();
        var obstacle = root.AddComponent<Obstacle>();
        obstacle.crashable = true;
        obstacle.smashable = true;
        obstacle.impactType = CollisionObject.Rock;
        obstacle.crashStat = new StatValue(StatValue.Type.RockCrashes, StatValue.Scope.CurrentRun);
        obstacle.smashStat = new StatValue(StatValue.Type.RockSmashes, StatValue.Scope.CurrentRun);
        obstacle.smashProjectiles = new[]
        {
            new Projectile
            {
                parent = pieces.transform, spawnPrefabs = true, prefab = shard, count = 4,
                strength = new MinMaxVector3(new Vector3(100f, 300f, 0f), new Vector3(200f, 400f, 0f)),
                spin = new MinMaxFloat(-5f, 5f),
            },
        };
        root.SetActive(true);
        if (movedAfterCreation) root.transform.Position = new Vector3(x, 0f, 0f);
        return obstacle;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rider_crashes_into_a_rock_or_smashes_it_when_invincible(bool invincible)
    {
        Flat();
        Rider(0f, 0f);
        Boarding(12f);
        player.invincible = invincible;
        var rock = Rock(8f, movedAfterCreation: true);
        FramesUntil(() => !rock.detection, 150);

        Assert.False(rock.detection);
        Assert.Equal(invincible ? 0 : 1, Crashes);
        Assert.Equal((invincible ? 0 : 1, invincible ? 1 : 0), (stats.currentRun.rocksHit, stats.currentRun.rocksSmashed));
        var pieces = rock.smashProjectiles[0];
        Assert.Equal(invincible, pieces.parent!.gameObject.ActiveSelf);
        Assert.Equal(new[] { "Shard", "Shard_1", "Shard_2", "Shard_3" }, pieces.instances.Select(p => p.name));
        var impact = Assert.Single(audio.Calls, c => c.Name == "gameplay_player_impact");
        Assert.Equal(player.gameObject.name, impact.Target);
        Assert.Contains(audio.Calls, c => c.Kind == "SetSwitch" && c.Name == "ImpactType" && c.Value == "Rock");
    }
}
