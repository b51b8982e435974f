/*
 * Loads the main scene and checks the pool manager where it meets the rest of the game. A scene
 * reload must bring back every lent copy while the manager and its pools live on, and the item
 * manager's hand-over must also retire what lies behind the point it is given.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Core;

/// <summary>The pool manager as the real main scene spawns it, across a reload.</summary>
public class PoolReloadTests : FlowFixture
{
    [Fact]
    public void A_reload_returns_every_copy_to_its_pool_and_empties_the_queue_and_the_retire_list()
    {
        SceneManager.LoadScene("main");
        host.Run(3);
        var pools = PoolManager.Instance!;
        Assert.NotNull(pools);
        Assert.True(pools.gameObject.SurvivesSceneLoad);
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<ItemData>().initialPoolSize = 3;
        // Four spawns from a pool of three force one extra copy, so the reload is also checked
        // against a grown pool.
        for (int i = 0; i < 4; i++) pools.Spawn(template, new Vector3(50f + i, 8f, 0f), Quaternion.Identity, Vector3.One, false, true, null);
        pools.readyToSpawn.Add(new ItemToSpawn(template, new Vector3(90f, 0f, 0f)));
        // With nothing spawned per frame the queued record cannot drain, so an empty queue
        // afterwards is the reload's doing.
        pools.spawnPerFrame = 0;

        SceneManager.LoadScene("main");
        host.Run(2);

        Assert.Same(pools, PoolManager.Instance);
        var pool = pools.GetExistingPool(template)!;
        Assert.Equal(4, pool.poolSize);
        Assert.All(pool.instances, c => Assert.False(c.ActiveSelf));
        Assert.Empty(pools.visibleItems);
        Assert.Empty(pools.readyToSpawn);
    }

    [Fact]
    public void During_a_run_the_item_hand_over_retires_objects_left_of_the_camera_item_bounds()
    {
        SceneManager.LoadScene("main");
        host.Run(3);
        var pools = PoolManager.Instance!;
        var cam = CameraScript.Instance!;
        float left = cam.cameraBoundsItems.Min.X;
        var sign = GameObject.CreateTemplate("Sign");
        var behind = pools.Spawn(sign, new Vector3(left - 5f, 0f, 0f), Quaternion.Identity, Vector3.One, false, true, null)!;
        var ahead = pools.Spawn(sign, new Vector3(left + 5f, 0f, 0f), Quaternion.Identity, Vector3.One, false, true, null)!;
        // Objects retire only during a run, so the state is set before the hand-over.
        GameStateManager.currentGameState = GameState.Gameplay;

        ItemManager.Instance!.SpawnItemsBehindPoint(left);

        Assert.False(behind.ActiveSelf);
        Assert.True(ahead.ActiveSelf);
    }
}
