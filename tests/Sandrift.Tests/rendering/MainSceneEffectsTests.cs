/*
 * Loads the real main scene and checks how its sprite sheets are layered and how its pulse rings
 * and coin particles behave there. Each test first calls Open, which leaves the scene in gameplay,
 * then drives effects through the player, the particle manager or instantiated templates and lets
 * the host run. The sheet indices declared at the top are shared by the tests. The last test
 * reloads the scene and checks that the effects sheet has taken its blocks back.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rendering;

/// <summary>The sheets, the rider's ring, the coin burst and the effect rings as the main scene has them.</summary>
public class MainSceneEffectsTests : FlowFixture
{
    /// <summary>
    /// Positions in the SpriteManager's sheet array. The assertions depend on these numbers, so
    /// reordering the sheets in the scene means changing them here too.
    /// </summary>
    const int Rider = 0, Items = 1, Shadows = 2, Effects = 3;

    /// <summary>
    /// Brings the scene to a running state. The first wait lets the scene load and start, so that
    /// GameStateManager.Instance exists by the time the state is changed; the second lets the
    /// change to gameplay settle.
    /// </summary>
    void Open()
    {
        SceneManager.LoadScene("main");
        host.RunSeconds(2f);
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(1f);
    }

    [Fact]
    public void The_sheets_draw_shadows_then_the_world_then_the_rider_then_the_effects()
    {
        Open();
        var sprites = SpriteManager.Instance!;
        int Order(int n) => sprites.GetSheet(n)!.meshRenderer!.sortingOrder;
        // Nine sheets make the valid indices 0 to 8, and the literals 4 to 8 below rely on that.
        Assert.Equal(9, sprites.sheets.Length);
        // Shadows under the world sheets (items, wildlife, plants, temple), under the rider, under the effects.
        Assert.True(Order(Shadows) < Order(Items) && Order(Items) == Order(4) && Order(4) == Order(5) && Order(5) == Order(6));
        Assert.True(Order(Items) < Order(Rider) && Order(Rider) < Order(Effects));
        // Sheets 1 to 6 must have a picture of their own. Sheets 0 and 7 are left out because they
        // are compared with each other below, and sheet 8 is checked by itself.
        for (int n = 1; n < 7; n++) Assert.NotNull(sprites.GetSheet(n)!.material!.mainTexture);
        // The rider's part shadows lie with the other shadows and take the character's part picture.
        Assert.Equal(Order(Shadows), Order(7));
        Assert.Same(sprites.GetSheet(Rider)!.material!.mainTexture, sprites.GetSheet(7)!.material!.mainTexture);
        Assert.Equal(BlendMode.Additive, sprites.GetSheet(Effects)!.material!.shader.blend);
        // The chasing creature's flag lies under the creature (the wildlife sheet), in the material its manager tints.
        Assert.True(Order(8) < Order(4));
        Assert.Equal("Sandrift/Flag", sprites.GetSheet(8)!.material!.shader.name);
        Assert.NotNull(sprites.GetSheet(8)!.material!.mainTexture);
        // A sheet or sprite that fails to set up may only log a warning, so the log is searched as
        // well as the sheets.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("[Sprite"));
    }

    [Fact]
    public void A_trick_rings_the_rider_down_to_nothing_and_the_coin_burst_sparks()
    {
        Open();
        var player = Player.Instance!;
        var ring = player.pulse!;
        Assert.False(ring.gameObject.ActiveSelf);

        // The ring starts at scale 5 and shrinks to 0 in 0.3 seconds while its opacity rises from
        // 0 to 0.3. The start scale is applied inside the call, which is why it can be checked
        // before a frame has run.
        player.Pulse(5f, 0f, 0f, 0.3f, 0.3f);
        Assert.True(ring.gameObject.ActiveSelf);
        Assert.Same(SpriteManager.Instance!.GetSheet(Effects), ring.sprite!.spriteManager);
        Assert.Equal(new Vector3(5f, 5f, 5f), ring.transform.LocalScale);
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, ring.transform.LocalScale);
        // The pass ends at opacity 0.3 rather than 0, so the ring isn't switched off; it is
        // invisible only because its scale is zero.
        Assert.True(ring.gameObject.ActiveSelf);

        var burst = ParticleManager.Instance!;
        var at = player.transform.Position + new Vector3(3f, 1f, 0f);
        burst.PlayCoins(at);
        host.Run(2);
        Assert.Equal(at, burst.coinTrans!.Position);
        Assert.Equal(10, burst.coins!.particleCount);
        // This wait must outlast the coin particles' lifetime, since the count falls to zero only
        // when each has died.
        host.RunSeconds(0.6f);
        Assert.Equal(0, burst.coins.particleCount);
    }

    [Theory]
    [InlineData("ItemDropPulse")]
    [InlineData("PickupRing")]
    [InlineData("SmashRing")]
    [InlineData("BounceRing")]
    [InlineData("CrashRing")]
    [InlineData("CollapseRing")]
    public void A_one_shot_ring_plays_once_on_the_effects_sheet_and_hides(string name)
    {
        Open();
        // The copy is placed at a fixed spot with no parent, so nothing but its own Pulse can
        // switch it off.
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("templates/effects/" + name)!, new Vector3(5f, 2f, 0f), Quaternion.Identity);
        var pulse = copy.GetComponent<Pulse>()!;
        pulse.Play();
        Assert.Same(SpriteManager.Instance!.GetSheet(Effects), pulse.sprite!.spriteManager);
        // Here speed is the length of a pass in seconds, not a rate. The wait further down adds
        // 0.1 to it to land just after the end of the pass.
        Assert.InRange(pulse.speed, 0.3f, 0.5f);
        host.Run(3);
        Assert.True(copy.ActiveSelf);
        // Three frames into the pass the ring must still be clearly visible, which rules out one
        // that hides at once and would pass the last check anyway.
        Assert.True(pulse.sprite.colorTint.a > 0.3f);
        host.RunSeconds(pulse.speed + 0.1f);
        Assert.False(copy.ActiveSelf);
    }

    [Theory]
    [InlineData("MagnetPulse", true)]
    [InlineData("InvincibilityPulse", false)] // its power-up drives the colour
    public void A_looping_ring_keeps_going_and_hides_after_a_stop(string name, bool dipsEachPass)
    {
        Open();
        var player = Player.Instance!;
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>("templates/effects/" + name)!, player.transform);
        var pulse = copy.GetComponent<Pulse>()!;
        pulse.Play();
        // This ring's opacity is driven from outside, so the test plays the part of the power-up.
        // It sets full colour here and takes it back to 0 before the stop.
        if (!dipsEachPass) pulse.ColorUpdate(1f);
        // Two seconds is meant to cover several passes, so a ring that played only once would be
        // inactive by now.
        host.RunSeconds(2f);
        Assert.True(copy.ActiveSelf);
        Assert.True(pulse.transform.LocalScale.X > 0.4f);
        if (!dipsEachPass) pulse.ColorUpdate(0f); // the fade eased back down
        // Stop doesn't hide a running loop at once: the ring goes on until its opacity falls low
        // enough. One ring gets there through its own dip, the other through the zero just set.
        pulse.Stop();
        host.RunSeconds(1.5f);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void Nothing_is_left_on_the_effects_sheet_after_a_return_to_the_title()
    {
        Open();
        var player = Player.Instance!;
        // This ring takes 0.5 seconds and the magnet ring loops, so after the 0.2 second wait both
        // still hold a block on the effects sheet. That gives the count of 2.
        player.Pulse(1f, 4f, 0.8f, 0f, 0.5f);
        var magnet = EngineObject.Instantiate(Resources.Load<GameObject>("templates/effects/MagnetPulse")!, player.transform).GetComponent<Pulse>()!;
        magnet.Play();
        host.RunSeconds(0.2f);
        var effects = SpriteManager.Instance!.GetSheet(Effects)!;
        Assert.Equal(2, effects.activeBlocks.Count);

        // Loading the scene again while both rings are playing forces their blocks to be released
        // by teardown rather than by a finished pass.
        SceneManager.LoadScene("main");
        host.RunSeconds(1f);
        // The sheet must be the same object as before the load. On a fresh sheet the empty list
        // below would prove nothing.
        Assert.Same(effects, SpriteManager.Instance!.GetSheet(Effects));
        Assert.Empty(effects.activeBlocks);
        // Accounts for the whole sheet: a block is either free or held by a sprite that has a
        // client but is hidden. A leaked block would leave the sum short of the count.
        Assert.Equal(effects.Count, effects.availableBlocks.Count + CountHidden(effects));
    }

    /// <summary>
    /// Counts sprites that still have an owner but aren't drawn. Such blocks are missing from both
    /// the active and the available list, so the caller adds them to make the total come out.
    /// </summary>
    static int CountHidden(SpriteController sheet)
    {
        int n = 0;
        foreach (var s in sheet.sprites) if (s.client && s.hidden) n++;
        return n;
    }
}
