/*
 * Checks scene loading through SceneManager: when a requested scene replaces the current one, who
 * is notified, what survives and how failures are reported. The constructor writes a build list,
 * two scenes and a template, and the tests then request scenes and advance frames with host.Step
 * or host.Run. A request changes nothing by itself; the swap happens during a later step, so the
 * number of steps between request and assertion is part of what is tested. Handlers on the static
 * SceneManager events are removed in finally blocks or by the listening component.
 */
using System.Collections;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

public class SceneTests : AssetFixture
{
    static List<string> J => Recorder.journal;

    /// <summary>
    /// The base constructor has already set the asset root and emptied the journal. Position in the
    /// build list is the build index, so splash is 0 and main is 1. World in the main scene refers
    /// to Manager/Audio, an object that exists only once the Manager template has been copied in,
    /// so references must be resolved across roots after the whole scene is built.
    /// </summary>
    public SceneTests()
    {
        Write("scenes/build.json", "{ \"scenes\": [ \"scenes/splash\", \"scenes/main\" ] }");
        Write("scenes/splash.json", "{ \"roots\": [ { \"name\": \"Splash\", \"components\": [ { \"type\": \"Marker\" } ] } ] }");
        Write("templates/Manager.json", "{ \"name\": \"Manager\", \"components\": [ { \"type\": \"Holder\", \"value\": 1 } ], \"children\": [ { \"name\": \"Audio\" } ] }");
        Write("scenes/main.json", """
            {
              "roots": [
                { "template": "templates/Manager" },
                { "name": "World", "components": [ { "type": "Holder", "target": { "$ref": "Manager/Audio" } } ] }
              ]
            }
            """);
    }

    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame_and_notifies_after_wake_up_before_start()
    {
        List<string>? atNotification = null;
        Scene loaded = default;
        // Copies the journal at the moment of notification, which separates what ran before the
        // event from what ran after it.
        void OnLoaded(Scene s) { loaded = s; atNotification = J.ToList(); }
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            SceneManager.LoadScene("main");
            // Still absent straight after the request, since the scene is built during the next
            // step.
            Assert.Null(GameObject.Find("World"));
            host.Step();
            // Both roots are awake and enabled by the time the event fires, and no Start has run
            // yet. The Start entries appear only after the second step below.
            Assert.Equal(new[] { "Manager.Awake", "Manager.OnEnable", "World.Awake", "World.OnEnable" }, atNotification);
            Assert.Equal(("main", 1), (loaded.Name, loaded.BuildIndex));
            Assert.Equal(loaded, SceneManager.GetActiveScene());
            Assert.Same(GameObject.Find("Manager/Audio"), GameObject.Find("World")!.GetComponent<Holder>()!.target);
            host.Step();
            Assert.Equal(new[] { "Manager.Start", "World.Start" }, J.Where(e => e.EndsWith(".Start")));
        }
        finally
        {
            // Runs even when an assertion throws, so the handler does not stay on the static
            // event.
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    /// <summary>
    /// Counts loads and unloads with one handler, so replacing a scene adds 2 while a first load
    /// with nothing to unload adds 1.
    /// </summary>
    public sealed class SceneListener : ScriptBehaviour
    {
        public int heard;
        protected override void OnEnable() { SceneManager.sceneLoaded += Heard; SceneManager.sceneUnloaded += Heard; }
        protected override void OnDisable() { SceneManager.sceneLoaded -= Heard; SceneManager.sceneUnloaded -= Heard; }
        void Heard(Scene s) => heard++;
    }

    [Fact]
    public void A_listener_whose_object_was_cleared_away_without_disabling_hears_no_later_scene()
    {
        var listener = new GameObject("Listener").AddComponent<SceneListener>();
        Engine.ResetWorld();                  // destroys without disabling: the listener never unsubscribed
        var live = new GameObject("Live").AddComponent<SceneListener>();
        // Keeps this listener through both swaps. Otherwise the second load would remove it and
        // its count would stop early.
        EngineObject.DontDestroyOnLoad(live.gameObject);
        SceneManager.LoadScene("main");
        host.Step();
        SceneManager.LoadScene("splash");
        host.Step();
        Assert.Equal(0, listener.heard);
        Assert.Equal(3, live.heard);          // loaded main; unloaded main, loaded splash
        // Destruction is deferred, so one more step is run to carry it out.
        EngineObject.Destroy(live.gameObject);
        host.Step();
    }

    [Fact]
    public void Reload_keeps_survivors_and_what_was_moved_under_them_and_rebuilds_the_rest()
    {
        SceneManager.LoadScene(1);
        host.Step();
        var manager = GameObject.Find("Manager")!;
        var world = GameObject.Find("World")!;
        EngineObject.DontDestroyOnLoad(manager);
        var adopted = new GameObject("Adopted");
        // Moving the object under the survivor is what saves it; Loose, made the same way but left
        // as a root, must go.
        adopted.transform.SetParent(manager.transform);
        var loose = new GameObject("Loose");
        var helper = new GameObject("Helper") { hideFlags = HideFlags.HideAndDontSave };
        var unloaded = new List<string>();
        void OnUnloaded(Scene s) => unloaded.Add(s.Name);
        SceneManager.sceneUnloaded += OnUnloaded;
        try
        {
            SceneManager.LoadScene("main");
            host.Step();
        }
        finally
        {
            SceneManager.sceneUnloaded -= OnUnloaded;
        }

        // Engine objects convert to bool, and a destroyed one gives false even though the C#
        // reference is not null. That is why the two destroyed objects below are tested with
        // Assert.False and not Assert.Null.
        Assert.True(manager && adopted && helper);
        Assert.Same(manager.transform, adopted.transform.Parent);
        Assert.False(loose);
        Assert.False(world);
        var rebuilt = GameObject.Find("World")!;
        Assert.NotSame(world, rebuilt);
        // The reloaded scene brings its own manager again; the survivor is still there beside it.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Holder>().Count(h => h.name == "Manager"));
        Assert.Equal(new[] { "main" }, unloaded);
        Assert.Contains("World.OnDestroy", J);
        Assert.DoesNotContain("Manager.OnDestroy", J);
        var sceneRoots = new List<GameObject>();
        SceneManager.GetActiveScene().GetRootGameObjects(sceneRoots);
        // The list holds one Manager although two exist, so the survivor no longer counts as a
        // root of the scene, and the hidden Helper is left out too.
        Assert.Equal(new[] { "Manager", "World" }, sceneRoots.Select(r => r.name));
    }

    sealed class Loader : ScriptBehaviour
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Records the state before and after waiting, so the test can tell that the routine
        /// resumed only once the operation was done and World existed.
        /// </summary>
        public IEnumerator LoadMain()
        {
            var op = SceneManager.LoadSceneAsync("main");
            seen.Add($"asked {op.Progress}");
            yield return op;
            seen.Add($"done {op.Progress} {op.IsDone} {GameObject.Find("World") != null}");
        }
    }

    [Fact]
    public void Async_load_reads_the_scene_then_swaps_it_in_a_frame_later_and_a_routine_can_wait_for_it()
    {
        var loader = new GameObject("Loader").AddComponent<Loader>();
        // The routine runs on this object, which must outlive the swap to write its second entry.
        EngineObject.DontDestroyOnLoad(loader);
        loader.StartCoroutine(loader.LoadMain());
        // The first step must leave the old state in place, the second swaps the scene in, and the
        // third gives the waiting routine its turn to resume.
        host.Step();
        Assert.Null(GameObject.Find("World"));
        host.Step();
        Assert.NotNull(GameObject.Find("World"));
        host.Step();
        Assert.Equal(new[] { "asked 0", "done 1 True True" }, loader.seen);

        var held = SceneManager.LoadSceneAsync(0);
        // With activation held back, progress stops at 0.9 and IsDone stays false for as many
        // frames as pass. Once it is allowed, a single step completes the swap.
        held.allowSceneActivation = false;
        host.Run(3);
        Assert.Equal((0.9f, false), (held.Progress, held.IsDone));
        Assert.Null(GameObject.Find("Splash"));
        held.allowSceneActivation = true;
        host.Step();
        Assert.True(held.IsDone);
        Assert.NotNull(GameObject.Find("Splash"));
        Assert.Null(GameObject.Find("World"));
    }

    [Fact]
    public void A_failing_completion_listener_is_logged_and_the_frame_still_ends()
    {
        var op = SceneManager.LoadSceneAsync("main");
        op.completed += _ => throw new InvalidOperationException("boom");
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(doomed); // only the deferred destruction below may end it
        host.Step();
        // Queued before the step in which the listener throws. Doomed.OnDestroy in the journal
        // then proves that the exception did not cut off the work that comes after it in the
        // frame.
        EngineObject.Destroy(doomed);

        host.Step(); // swaps the scene in and tells the listener, then destroys what was asked

        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("World"));
        Assert.Contains("Doomed.OnDestroy", J);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Load_asked_for_while_a_scene_wakes_waits_for_the_next_frame()
    {
        int loads = 0;
        // Asks again after loads 1 and 2 and stops at 3. If a request made here were served at
        // once, the count would already be 3 after the first step instead of 1.
        void Again(Scene s) { if (++loads < 3) SceneManager.LoadScene("main"); }
        SceneManager.sceneLoaded += Again;
        try
        {
            SceneManager.LoadScene("main");
            host.Step();
            Assert.Equal(1, loads);
            host.Run(3);
            Assert.Equal(3, loads);
            // Each load must replace the one before it, so three loads leave a single World.
            Assert.Single(EngineObject.FindObjectsOfType<Holder>(), h => h.name == "World");
        }
        finally
        {
            SceneManager.sceneLoaded -= Again;
        }
    }

    [Fact]
    public void Unknown_scene_or_index_is_one_error_and_the_current_scene_stays()
    {
        SceneManager.LoadScene("main");
        host.Step();
        var op = SceneManager.LoadSceneAsync("credits");
        SceneManager.LoadScene(7);
        host.Step();
        // The order is checked too: the error for the index comes first although that request was
        // made second.
        Assert.Equal(new[]
        {
            "[SceneManager] no scene at build index 7 (assets/scenes/build.json lists 2)",
            "[SceneManager] no scene \"credits\": it is neither in assets/scenes/build.json nor a scene file under assets/",
        }, Errors);
        // A failed operation still counts as done, so code waiting on it can go on; Failed tells
        // it apart from a success.
        Assert.True(op.IsDone && op.Failed);
        Assert.Equal("main", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("World"));
    }
}
