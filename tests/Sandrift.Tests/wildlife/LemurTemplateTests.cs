/*
 * Checks the real creature template from the asset database rather than a hand-built scene. The
 * constructor resets the world, starts capturing the log, instantiates the template and runs a few
 * frames; the tests then force states or inspect the wiring. Parts of the rig are found by path,
 * so renaming or moving a child in the template breaks these tests.
 */
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Wildlife;

/// <summary>The shipped creature: its rig, its animation graph and which states can crash the rider by touch.</summary>
public sealed class LemurTemplateTests : IDisposable
{
    readonly LogCapture log;
    readonly GameObject creature;
    readonly LemurStateManager states;
    readonly GameObject hitbox;

    public LemurTemplateTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // Capture starts before the template loads, so the check for logged errors also covers
        // loading and the first frames.
        log = Log.Capture();
        creature = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/wildlife/Lemur")!);
        states = creature.GetComponentInChildren<LemurStateManager>()!;
        hitbox = states.transform.Find("Hitbox")!.gameObject;
        for (int i = 0; i < 5; i++) Loop.Frame(0.02f);
    }

    public void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
    }

    /// <summary>
    /// Alarmed is the row that separates the two results: the eyes are already open, but touching
    /// the creature still crashes the rider.
    /// </summary>
    [Theory]
    [InlineData(LemurState.Sleeping, true, true)]
    [InlineData(LemurState.Alarmed, true, false)]
    [InlineData(LemurState.Chasing, false, false)]
    [InlineData(LemurState.Jumping, false, false)]
    [InlineData(LemurState.Attached, false, false)]
    [InlineData(LemurState.Hanging, false, false)]
    [InlineData(LemurState.Stopping, false, false)]
    [InlineData(LemurState.Stopped, false, false)]
    public void Only_a_sleeping_or_just_woken_creature_crashes_the_rider_by_touch(LemurState state, bool touchCrashes, bool eyesShut)
    {
        if (state != LemurState.Sleeping)
        {
            // Every state but Sleeping is reached through Alarmed, held for 20 frames of 0.02, or
            // 0.4 seconds. A further 0.6 seconds then pass before the hitbox and eyelid are read,
            // which gives the animation time to apply.
            states.ChangeState(LemurState.Alarmed, true);
            for (int i = 0; i < 20; i++) Loop.Frame(0.02f);
            states.ChangeState(state, true);
        }
        for (int i = 0; i < 30; i++) Loop.Frame(0.02f);

        Assert.Equal(touchCrashes, hitbox.ActiveSelf);
        Assert.Equal("Elder", hitbox.tag);
        var eyelid = states.transform.Find("Rig/Pivot/Body/Head/Eyelid")!.gameObject;
        Assert.Equal(eyesShut, eyelid.ActiveSelf);
    }

    [Fact]
    public void The_rig_is_wired_and_its_graph_has_a_trigger_per_state_and_the_run_speed()
    {
        var animation = states.GetComponent<LemurAnimation>()!;
        Assert.NotNull(animation.animator);
        Assert.NotNull(animation.lemurTail);
        Assert.NotNull(animation.jumpTrail);
        Assert.NotNull(animation.eyeSprite);
        Assert.NotNull(animation.coinPrefab);
        Assert.NotNull(animation.rightHandTarget);
        Assert.NotNull(animation.leftHandTarget);
        // Passing true counts inactive children as well, so a limb solver that is switched off
        // still counts towards the two.
        Assert.Equal(2, creature.GetComponentsInChildren<IK>(true).Length);
        var graph = animation.animator!.graph!;
        Assert.True(graph.Validate("animation/Lemur"));
        // Triggers are matched to states by name, so a new or renamed state needs a trigger of the
        // same name in the graph. Dropping is the one state exempted.
        foreach (var name in Enum.GetNames<LemurState>())
            if (name != nameof(LemurState.Dropping)) Assert.Contains(graph.parameters, p => p.name == name && p.type == AnimationParameterType.Trigger);
        Assert.Contains(graph.parameters, p => p.name == "Speed" && p.type == AnimationParameterType.Float);
        Assert.Contains(graph.parameters, p => p.name == "isDynamic" && p.type == AnimationParameterType.Bool);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_flag_draws_with_the_material_whose_colours_the_manager_sets()
    {
        var manager = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/LemurManager")!).GetComponent<LemurManager>()!;
        var sprites = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/SpriteManager")!).GetComponent<SpriteManager>()!;
        var flag = states.transform.Find("Rig/Pivot/Body/Flag")!.GetComponent<SpriteInstance>()!;

        Assert.NotNull(manager.lemurFlagMaterial);
        // The flag's sheet number picks a slot in the sprite manager. The check is by reference
        // because a colour set on the manager's material would not reach an equal copy.
        Assert.Same(manager.lemurFlagMaterial, sprites.sheets[flag.sheetNumber]!.material);
        Assert.Equal("Sandrift/Flag", manager.lemurFlagMaterial!.shader!.name);
    }
}
