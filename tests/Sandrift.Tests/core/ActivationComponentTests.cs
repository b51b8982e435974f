/*
 * Drives components that switch game objects on or off and checks when the active flag changes.
 * Make configures a template and instantiates it, so the fields are already set when the copy
 * wakes. Some tests read the flag straight after that, while others advance simulated time through
 * the fixture's host and move the camera bounds between steps. The player events and the current
 * game state are reached through static members, so they are not tied to one test's objects.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Core;

public class ActivationComponentTests : FlowFixture
{
    /// <summary>
    /// Returns the instantiated game object, not the component, because these tests mostly look at
    /// ActiveSelf.
    /// </summary>
    static GameObject Make<T>(string name, Action<T>? setUp = null) where T : Component, new()
    {
        var template = GameObject.CreateTemplate(name);
        var component = template.AddComponent<T>();
        // Must run before Instantiate: the components tested here act while the copy wakes or is
        // enabled, so a field set afterwards would come too late.
        setUp?.Invoke(component);
        return EngineObject.Instantiate(template);
    }

    [Fact]
    public void A_hidden_decoration_is_checked_first_after_4_s_then_every_interval()
    {
        Player.ClearEvents();
        Spawn<Player>("Rider").enabled = false;
        var cam = Spawn<CameraScript>("Camera");
        // With the script disabled, its own frame updates do not run and the bounds stay where the
        // test puts them.
        cam.enabled = false;
        cam.cameraBoundsItems = new Bounds(Vector3.Zero, new Vector3(40f, 20f, 0f));
        // x + offset = -15: inside while the left edge is at -20.
        var decoration = Make<DisableWhenHidden>("Cactus", d => { d.offset = 10f; d.checkInterval = 2f; });
        decoration.transform.Position = new Vector3(-25f, 0f, 0f);

        host.RunSeconds(3.9f);
        // The left edge moves to 10 - 20 = -10, which is right of -15, so the decoration now
        // counts as hidden. Time stands at 3.9 s here and at 3.95 s after the next run, still
        // short of the first check.
        cam.cameraBoundsItems.center = new Vector3(10f, 0f, 0f);
        host.RunSeconds(0.05f);
        Assert.True(decoration.ActiveSelf, "no check before 4 s");
        host.RunSeconds(0.2f);
        Assert.False(decoration.ActiveSelf, "the first check at 4 s finds it behind");

        // Shown again: the 4 s wait starts over, the edge is back, and the checks come every 2 s.
        cam.cameraBoundsItems.center = Vector3.Zero;
        decoration.SetActive(true);
        // Passes the restarted 4 s check with the left edge back at -20, so the object survives
        // it. The next check is due at 6 s.
        host.RunSeconds(4.1f);
        Assert.True(decoration.ActiveSelf);
        cam.cameraBoundsItems.center = new Vector3(10f, 0f, 0f);
        // 4.1 + 1.8 = 5.9 s, just before the check at 6 s; the later 0.3 s run crosses it.
        host.RunSeconds(1.8f);
        Assert.True(decoration.ActiveSelf, "the next check is 2 s after the first");
        host.RunSeconds(0.3f);
        Assert.False(decoration.ActiveSelf);
        Player.ClearEvents();
    }

    [Fact]
    public void Disabling_a_hidden_check_cancels_its_timer()
    {
        var decoration = Make<DisableWhenHidden>("Cactus");
        var check = decoration.GetComponent<DisableWhenHidden>()!;
        // No host step has run yet, so the timer must be scheduled by the enable itself.
        Assert.True(check.IsInvoking(DisableWhenHidden.CheckMethod));
        decoration.SetActive(false);
        Assert.False(check.IsInvoking(DisableWhenHidden.CheckMethod));
        decoration.SetActive(true);
        Assert.True(check.IsInvoking(DisableWhenHidden.CheckMethod));
    }

    [Theory]
    [InlineData(Platform.ALL, ActiveOnPlatform.AndroidBehaviour.Normal, false, false, true)]
    [InlineData(Platform.ANDROID, ActiveOnPlatform.AndroidBehaviour.OnlyOnGoogle, false, false, true)]
    [InlineData(Platform.IOS | Platform.STANDALONE, ActiveOnPlatform.AndroidBehaviour.Normal, false, false, false)]
    [InlineData(Platform.ALL, ActiveOnPlatform.AndroidBehaviour.OnlyOnAmazon, false, false, false)]
    [InlineData(Platform.ANDROID, ActiveOnPlatform.AndroidBehaviour.OnlyOnHuawei, false, false, false)]
    [InlineData(Platform.ALL, (ActiveOnPlatform.AndroidBehaviour)9, false, false, false)]
    [InlineData(Platform.ALL, ActiveOnPlatform.AndroidBehaviour.Normal, true, true, false)]
    [InlineData(Platform.ALL, ActiveOnPlatform.AndroidBehaviour.Normal, true, false, true)]
    [InlineData(Platform.ALL, ActiveOnPlatform.AndroidBehaviour.Normal, false, true, true)]
    [InlineData(Platform.IOS, ActiveOnPlatform.AndroidBehaviour.Normal, false, true, false)]
    public void Platform_mask_store_flavour_and_demo_decide_once(Platform mask, ActiveOnPlatform.AndroidBehaviour store, bool demo, bool disableForDemo, bool active)
    {
        // Has to exist before Make, since the decision falls during Instantiate. The rows show
        // that the object is hidden for a demo only when both demo and disableForDemo are true.
        if (demo) Spawn<DemoManager>("Demo");
        var obj = Make<ActiveOnPlatform>("Store badge", a =>
        {
            a.platforms = mask;
            a.ShowOnAndroidMarket = store;
            a.disableForDemo = disableForDemo;
        });
        Assert.Equal(active, obj.ActiveSelf);

        // Decided once: switching it back on later is not undone.
        obj.SetActive(true);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void A_group_is_switched_on_at_every_enable_and_left_alone_on_disable()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.SetActive(false);
        b.SetActive(false);
        // The null sits between the two objects, so B only comes on if an empty entry is skipped
        // and does not end the loop.
        var group = Make<ActivateObjectsOnEnable>("Group", g => g.objects = new GameObject?[] { a, null, b });
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        group.SetActive(false);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // Switched off by hand so that the next enable of the group has something to change.
        a.SetActive(false);
        group.SetActive(true);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Scenery_registers_at_start_and_every_enable_and_the_retire_walk_drops_the_spare_entry()
    {
        var pools = Spawn<PoolManager>("PoolManager");
        var scenery = Make<AddToVisibleItems>("Ruin");
        host.Step();
        // One entry comes from the enable during Instantiate and the second from the start in the
        // first step.
        Assert.Equal(new[] { scenery, scenery }, pools.visibleItems);

        GameStateManager.currentGameState = GameState.Gameplay;
        // The scenery stands at x = 0, well behind 100, so it is retired and both of its entries
        // must go.
        pools.RemoveItemsBehindPoint(100f);
        Assert.False(scenery.ActiveSelf);
        Assert.Empty(pools.visibleItems);

        scenery.SetActive(true);
        // Start does not run a second time, so re-enabling adds a single entry.
        Assert.Equal(new[] { scenery }, pools.visibleItems);
    }
}
