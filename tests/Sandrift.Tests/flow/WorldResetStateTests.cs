/*
 * Checks that Engine.ResetWorld clears what would otherwise leak from one scene into the next
 * through static members. The first test dirties the game state and the rider position and expects
 * the defaults back. The second subscribes a scene object to the static events and hooks, along
 * with a real GoalManager and a Tutorial, and then looks through the handler lists by reflection.
 * Handlers whose target is an engine object or a tutorial must be gone, while a plain delegate
 * must survive.
 */
using Sandrift.Core;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Flow;

public class WorldResetStateTests : FlowFixture
{
    [Fact]
    public void A_cleared_world_starts_from_no_state_and_the_rider_at_the_origin()
    {
        // One scene ending in the end-of-run state used to leave the next scene in the same process stuck there.
        GameStateManager.currentGameState = GameState.EndOfRun;
        GameStateManager.previousGameState = GameState.GameOver;
        GameStateManager.previousGameStateStack.Add(GameState.Gameplay);
        // Not the origin, so the comparison with the default vector at the end can fail if the
        // reset leaves it alone.
        Player.currentPosition = new System.Numerics.Vector3(12f, 3f, 0f);

        Loop.ResetWorld();

        Assert.Equal(GameState.None, GameStateManager.currentGameState);
        Assert.Equal(GameState.None, GameStateManager.previousGameState);
        Assert.Empty(GameStateManager.previousGameStateStack);
        Assert.Equal(default, Player.currentPosition);
    }

    /// <summary>A scene object listening to every static event and hook the game's scene objects use.</summary>
    sealed class Listener : Sandrift.Engine.ScriptBehaviour
    {
        /// <summary>
        /// The handlers are empty because they are never meant to be heard. What counts is that
        /// each delegate has this listener as its target, which is what the reset is checked
        /// against.
        /// </summary>
        public void Trick(Sandrift.Progress.ScoreEvent e) { }
        public void Landed(bool success, int multiplier, int points) { }
        public void Plain() { }
        public void Landing(bool success) { }
        public void Jump(SurfaceMaterial surface) { }
        public void Boost(int level) { }
        public void Wallride(Sandrift.Course.WallrideSurface? surface, bool toggle, float z) { }
        public void Release(System.Numerics.Vector3 at) { }
        public void Scene(Sandrift.Engine.Assets.Scene scene) { }
        public void GoalMessage(Sandrift.Progress.Goal goal, string text) { }
        public int Index() => 0;

        /// <summary>
        /// Must cover the same members as StaticListeners. One added only there passes without
        /// having been tested, and one added only here is never looked at.
        /// </summary>
        public void SubscribeAll()
        {
            Sandrift.Progress.ScoreManager.trickPerformed += Trick;
            Sandrift.Progress.ScoreManager.trickLanded += Landed;
            Sandrift.Progress.ScoreManager.resetDataOnLevelChange += Plain;
            // Reads this object's enabled, which ties the delegate to this listener. It is a hook
            // with a single holder, so it is assigned and not added, like the three goal hooks at
            // the end.
            Sandrift.Progress.ScoreManager.riderIsBoarding = () => enabled;
            Player.landingCheckEvent += Landing;
            Player.introLandingEvent += Plain;
            Player.surfaceEvent += Plain;
            Player.jumpEvent += Jump;
            Player.landingEvent += Plain;
            Player.boostEvent += Boost;
            Player.wallrideEvent += Wallride;
            Player.wallrideRelease += Release;
            MovementSnowboard.crashed += Plain;
            Sandrift.Terrain.TerrainManager.OnNextSequence += Plain;
            Sandrift.Engine.Assets.SceneManager.sceneLoaded += Scene;
            Sandrift.Engine.Assets.SceneManager.sceneUnloaded += Scene;
            Sandrift.Progress.Goal.showGoalMessage = GoalMessage;
            Sandrift.Progress.GoalLevel.randomGoalWeightedBiomeIndex = Index;
            Sandrift.Progress.GoalLevel.previousBiomeIndex = Index;
        }
    }

    /// <summary>
    /// Names are given as text because an event cannot be read from outside its class.
    /// trickPerformed must stay first, since the test below uses index 0 for it.
    /// </summary>
    static readonly (Type owner, string field)[] StaticListeners =
    {
        (typeof(Sandrift.Progress.ScoreManager), "trickPerformed"), (typeof(Sandrift.Progress.ScoreManager), "trickLanded"),
        (typeof(Sandrift.Progress.ScoreManager), "resetDataOnLevelChange"), (typeof(Sandrift.Progress.ScoreManager), "riderIsBoarding"),
        (typeof(Player), "landingCheckEvent"), (typeof(Player), "introLandingEvent"), (typeof(Player), "surfaceEvent"),
        (typeof(Player), "jumpEvent"), (typeof(Player), "landingEvent"), (typeof(Player), "boostEvent"),
        (typeof(Player), "wallrideEvent"), (typeof(Player), "wallrideRelease"), (typeof(MovementSnowboard), "crashed"),
        (typeof(Sandrift.Terrain.TerrainManager), "OnNextSequence"), (typeof(Sandrift.Engine.Assets.SceneManager), "sceneLoaded"),
        (typeof(Sandrift.Engine.Assets.SceneManager), "sceneUnloaded"), (typeof(Sandrift.Progress.Goal), "showGoalMessage"),
        (typeof(Sandrift.Progress.GoalLevel), "randomGoalWeightedBiomeIndex"), (typeof(Sandrift.Progress.GoalLevel), "previousBiomeIndex"),
    };

    static Delegate[] Handlers((Type owner, string field) e)
    {
        // Reads the static field behind an event or hook, whether public or private. A name that
        // no longer matches gives null here and the next line throws, so a rename shows up as a
        // failed test.
        var f = e.owner.GetField(e.field, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
        // An event without subscribers holds null, which is returned as an empty array so that
        // callers can search it directly.
        return (f.GetValue(null) as Delegate)?.GetInvocationList() ?? Array.Empty<Delegate>();
    }

    [Fact]
    public void Listeners_destroyed_with_a_cleared_world_hear_nothing_of_the_next_one()
    {
        // A cleared world runs no destroy hooks, so scene objects never unsubscribed: a goal list of an
        // earlier world went on scoring a later ride's tricks (and logged a goal complete mid-ride).
        var dead = new Sandrift.Engine.GameObject("Listener").AddComponent<Listener>();
        dead.SubscribeAll();
        var goals = new Sandrift.Engine.GameObject("GoalManager").AddComponent<Sandrift.Progress.GoalManager>();
        // The goal manager has subscribed by the end of this frame, as the next line confirms.
        // Without that proof the check after the reset could pass for a handler that was never
        // there.
        host.Step();
        Assert.Contains(Handlers(StaticListeners[0]), h => h.Target == (object)goals);
        var tutorial = Sandrift.Engine.Assets.AssetDatabase.Load<Tutorial>("tutorials/Sandboard")!;
        // Tutorials are covered separately because the final check names their type next to
        // EngineObject.
        tutorial.StartTutorial();
        Assert.Contains(Handlers(StaticListeners[0]), h => h.Target == (object)tutorial);
        Action<Sandrift.Progress.ScoreEvent> kept = _ => { };
        // Passing kept.Invoke creates a new delegate whose target is kept itself, so it can be
        // recognised later by comparing targets.
        Sandrift.Progress.ScoreManager.trickPerformed += kept.Invoke;

        Loop.ResetWorld();

        try
        {
            foreach (var e in StaticListeners)
                Assert.DoesNotContain(Handlers(e), h => h.Target is Sandrift.Engine.EngineObject or Tutorial);
            // Listeners that are not scene objects are the owner's to remove.
            Assert.Contains(Handlers(StaticListeners[0]), h => h.Target == (object)kept);
        }
        finally
        {
            // Delegates are equal when target and method match, so a second kept.Invoke removes
            // the first. It runs even if a check fails, as the event is static and would carry the
            // handler into other tests.
            Sandrift.Progress.ScoreManager.trickPerformed -= kept.Invoke;
        }
    }
}
