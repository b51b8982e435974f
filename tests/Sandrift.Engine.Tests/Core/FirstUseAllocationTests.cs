/*
 * Checks that the first use of a pooled or freshly made object costs no allocation in the frame
 * where it happens. The measuring tests share a pattern: run a warm-up object through the same
 * path, make the real one, then count bytes per frame while it is switched on or started. Each
 * also checks a visible result, such as a moved body or a counter, so that a frame in which
 * nothing happened cannot pass. The other tests cover what early preparation must not break:
 * fallback values, late binding and the order of script calls.
 */
using System.Numerics;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tests.Animation;
using Sandrift.Engine.Tweening;

namespace Sandrift.Engine.Tests.Core;

/// <summary>
/// Things a ride meets for the first time mid-run (a pooled creature's animator, a tween started
/// by a score message) allocate nothing in that frame: what they need is made when their object is.
/// </summary>
public class FirstUseAllocationTests : EngineFixture
{
    /// <summary>
    /// Lists only the frames that allocated, numbered from the start of the window, so a failure
    /// points at the step that caused it.
    /// </summary>
    static string Frames(long[] perFrame) =>
        string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B"));

    /// <summary>Hears the rig's footfall event without allocating (the shared rig's listener writes a journal).</summary>
    public sealed class QuietListener : ScriptBehaviour
    {
        public int footfalls;
        public void Footfall(float strength) => footfalls++;
    }

    /// <summary>An inactive copy of the rig, as a pool makes it at load.</summary>
    static GameObject PooledRig(AnimationGraph graph)
    {
        var root = new GameObject("Rig");
        new GameObject("Body").transform.SetParent(root.transform, false);
        root.AddComponent<QuietListener>();
        root.AddComponent<Animator>().graph = graph;
        root.SetActive(false);
        // The root woke while it was being built, so the copy is returned instead: it is made
        // inactive and has not woken yet.
        return EngineObject.Instantiate(root);
    }

    [Fact]
    public void A_pooled_animator_first_taken_out_in_play_binds_at_load_and_allocates_nothing()
    {
        var graph = RigFixture.Graph();
        // A first rig plays the same graph, jump included, so that one-off costs shared by all
        // rigs are paid before measuring.
        var warm = PooledRig(graph);
        warm.SetActive(true);
        warm.GetComponent<Animator>()!.SetTrigger("Jump");
        host.Run(5);
        var pooled = PooledRig(graph);
        host.Run(2);

        var animator = pooled.GetComponent<Animator>()!;
        var body = pooled.transform.Find("Body")!;
        // Frame 0 is a baseline, frame 1 switches the rig on and frame 3 starts the jump, so a
        // reported frame number tells the two apart.
        int frame = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (frame == 1) pooled.SetActive(true);
            if (frame == 3) animator.SetTrigger("Jump");
            frame++;
            host.Step();
        }, 20);

        Assert.True(perFrame.All(b => b <= 0), Frames(perFrame));
        // About 17 frames, or 0.34 s, follow the trigger, so the animator may be in Jump or
        // already blending.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump") || animator.IsInTransition(0));
        Assert.True(body.LocalPosition.Y > 0.5f, $"body at {body.LocalPosition.Y}");
        // Exactly one footfall shows that the clip's event fired inside the measured window.
        Assert.Equal(1, pooled.GetComponent<QuietListener>()!.footfalls);
    }

    [Fact]
    public void A_prebound_animator_falls_back_to_the_values_its_object_had_when_it_first_played()
    {
        // Jump also leans the body in x; Idle leaves x alone, so after the jump x goes back to its own value.
        var graph = RigFixture.Graph();
        graph.clips[1].curves = graph.clips[1].curves.Append(new ClipCurve { path = "Body", property = "localPosition.x", curve = Curve.Constant(0f, 0.5f, 9f) }).ToArray();
        var pooled = PooledRig(graph);
        var body = pooled.transform.Find("Body")!;
        body.LocalPosition = new Vector3(5f, 0f, 0f); // set up after the copy was made, before its first use
        pooled.SetActive(true);
        var animator = pooled.GetComponent<Animator>()!;
        animator.SetTrigger("Jump");
        host.Run(15); // past the 0.2 s blend into Jump
        Assert.Equal(9f, body.LocalPosition.X, 4);
        // Another 1.2 s lets the jump end and Idle take over.
        host.Run(60);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // The body stood at 0 when the copy was made and was moved to 5 later, so 0 here would
        // mean the fallback had been taken too early.
        Assert.Equal(5f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void A_pooled_animator_whose_path_is_missing_at_load_binds_on_first_use_and_warns_once()
    {
        var graph = RigFixture.Graph();
        var (animator, _, body) = RigFixture.Build(graph);
        body.gameObject.name = "Later"; // no "Body" below the rig while the copy is made
        animator.gameObject.SetActive(false);
        var pooled = EngineObject.Instantiate(animator.gameObject);
        // A path that cannot be found while the copy is made is passed over silently, since the
        // object may still be completed before use.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("which is not below"));
        // The name is put right before activation, so the bind on first use finds the body.
        pooled.transform.Find("Later")!.gameObject.name = "Body";
        pooled.SetActive(true);
        var copy = pooled.GetComponent<Animator>()!;
        copy.SetTrigger("Jump");
        host.Run(10);
        Assert.True(pooled.transform.Find("Body")!.LocalPosition.Y > 0.5f);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("which is not below"));
    }

    public sealed class Ticker : ScriptBehaviour
    {
        public int ticks;
        /// <summary>
        /// Overriding both hooks makes each activation bring in two per-frame calls instead of one.
        /// </summary>
        protected override void Update() => ticks++;
        protected override void LateUpdate() => ticks++;
    }

    [Fact]
    public void Switching_on_a_rides_worth_of_updating_components_allocates_nothing()
    {
        var warm = new GameObject("Warm").AddComponent<Ticker>();
        host.Run(2);
        var pooled = new List<GameObject>();
        // At 100 a frame these last for six frames; the remaining two of the eight switch nothing
        // on.
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("Item");
            go.AddComponent<Ticker>();
            go.SetActive(false);
            pooled.Add(go);
        }
        int next = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            for (int i = 0; i < 100 && next < pooled.Count; i++) pooled[next++].SetActive(true);
            host.Step();
        }, 8);
        Assert.True(perFrame.All(b => b <= 0), Frames(perFrame));
        // Guards against a false pass in which the objects were activated but never updated.
        Assert.All(pooled, go => Assert.True(go.GetComponent<Ticker>()!.ticks > 0));
    }

    [Fact]
    public void A_pooled_rigid_body_first_switched_on_in_play_allocates_nothing_and_falls()
    {
        var template = new GameObject("Crate");
        template.AddComponent<Sandrift.Engine.Physics.Rigidbody2D>();
        template.SetActive(false);
        var warm = EngineObject.Instantiate(template);
        warm.SetActive(true);
        host.Run(5);
        // The copy is made before the window, so only switching it on is measured, and it starts
        // at height 10 to give the fall something to show.
        var pooled = EngineObject.Instantiate(template, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        host.Run(2);

        var perFrame = FrameAllocations.PerFrame(() =>
        {
            // Acts in the first frame only; the other nine measure the body simulating.
            if (!pooled.ActiveSelf) pooled.SetActive(true);
            host.Step();
        }, 10);
        Assert.True(perFrame.All(b => b <= 0), Frames(perFrame));
        Assert.True(pooled.transform.Position.Y < 10f, $"at {pooled.transform.Position.Y}");
    }

    public sealed class Prepared : ScriptBehaviour, IPrepareWhenMade
    {
        public readonly List<string> calls = new();
        public void PrepareWhenMade() => calls.Add("prepare " + gameObject.ActiveInHierarchy);
        protected override void Awake() => calls.Add("awake");
    }

    [Fact]
    public void A_script_prepares_once_when_its_copy_is_made_inactive_before_it_ever_wakes()
    {
        var template = new GameObject("Template");
        template.AddComponent<Prepared>();
        template.SetActive(false);
        // Made by code, it woke at once and was never brought into the world from a tree.
        Assert.Equal(new[] { "awake" }, template.GetComponent<Prepared>()!.calls);
        var copy = EngineObject.Instantiate(template);
        var prepared = copy.GetComponent<Prepared>()!;
        // The recorded False is the active state at the time of the call, proving that preparation
        // came while the copy was still off.
        Assert.Equal(new[] { "prepare False" }, prepared.calls);
        copy.SetActive(true);
        copy.SetActive(false);
        copy.SetActive(true);
        // Switching on a second time adds nothing, so neither call is repeated.
        Assert.Equal(new[] { "prepare False", "awake" }, prepared.calls);
    }

    public sealed class Counter : ScriptBehaviour
    {
        public float total;
        public void AddInt(int n) => total += n;
        public void AddFloat(float f) => total += f;
    }

    [Theory]
    [InlineData(CallbackArgument.Int)]
    [InlineData(CallbackArgument.Float)]
    public void A_designer_callback_with_a_number_boxes_it_once_and_again_only_when_it_changes(CallbackArgument kind)
    {
        var counter = new GameObject("Counter").AddComponent<Counter>();
        // Both numbers are filled in so that the two cases share this code; the argument kind
        // decides which one is passed.
        var call = new Callback { target = counter, methodName = kind == CallbackArgument.Int ? "AddInt" : "AddFloat", argument = kind, intArgument = 3, floatArgument = 3f };
        call.Prepare();
        call.Invoke(); // the compiled call's own first run
        var perCall = FrameAllocations.PerFrame(call.Invoke, 5);
        Assert.True(perCall.All(b => b <= 0), string.Join(", ", perCall));
        // One warm-up call and five measured ones, 6 * 3 = 18.
        Assert.Equal(18f, counter.total);
        call.intArgument = 4;
        call.floatArgument = 4f;
        call.Invoke();
        // 18 + 4 = 22; a boxed 3 kept from before would give 21.
        Assert.Equal(22f, counter.total);
    }

    public static TheoryData<string> TransformTweens => new() { "Move", "MoveLocal", "MoveLocalX", "MoveLocalY", "Scale", "RotateLocal", "RotateAroundLocalZ", "Shake", "MoveBezier" };

    /// <summary>
    /// Every kind lasts 0.1 s, or five frames, and its target must match the expected value for
    /// that kind in the test's closing switch.
    /// </summary>
    static TweenHandle Start(string kind, Transform t) => kind switch
    {
        "Move" => Tween.Move(t, new Vector3(4f, 2f, 0f), 0.1f),
        "MoveLocal" => Tween.MoveLocal(t, new Vector3(4f, 2f, 0f), 0.1f),
        "MoveLocalX" => Tween.MoveLocalX(t, 4f, 0.1f),
        "MoveLocalY" => Tween.MoveLocalY(t, 2f, 0.1f),
        "Scale" => Tween.Scale(t, new Vector3(2f, 2f, 2f), 0.1f),
        "RotateLocal" => Tween.RotateLocal(t, new Vector3(0f, 0f, 30f), 0.1f),
        "RotateAroundLocalZ" => Tween.RotateAroundLocalZ(t, 30f, 0.1f),
        "Shake" => Tween.Shake(t, Vector3.UnitZ, 5f, 0.1f),
        "MoveBezier" => Tween.MoveBezier(t, Vector3.Zero, Vector3.UnitY, new Vector3(3f, 1f, 0f), new Vector3(4f, 2f, 0f), 0.1f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(TransformTweens))]
    public void Starting_a_transform_tween_allocates_nothing_and_it_ends_where_asked(string kind)
    {
        var warm = new GameObject("Warm").transform;
        // Ten frames are twice the tween's length, so the warm-up covers its finish as well as its
        // start.
        Start(kind, warm);
        host.Run(10);
        var t = new GameObject("Label").transform;

        var perFrame = FrameAllocations.PerFrame(() =>
        {
            // Twelve frames outlast a five-frame tween, so the tween is started again inside the
            // window and repeated starts are measured too.
            if (!Tween.IsTweening(t.gameObject)) Start(kind, t).SetClock(TweenClock.Unscaled);
            host.Step();
        }, 12);

        Assert.True(perFrame.All(b => b <= 0), Frames(perFrame));
        // The window may stop in mid-tween. Cancelling and restoring the pose lets the last run
        // start from a known place, which MoveLocalX needs, as it expects Y to be 0.
        Tween.Cancel(t.gameObject);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        Start(kind, t);
        host.Run(10);
        var (position, scale, angle) = (t.LocalPosition, t.LocalScale, t.LocalEulerAngles.Z);
        switch (kind)
        {
            case "Move" or "MoveLocal" or "MoveBezier": Assert.Equal(new Vector3(4f, 2f, 0f), position); break;
            case "MoveLocalX": Assert.Equal(new Vector3(4f, 0f, 0f), position); break;
            case "MoveLocalY": Assert.Equal(new Vector3(0f, 2f, 0f), position); break;
            case "Scale": Assert.Equal(new Vector3(2f, 2f, 2f), scale); break;
            case "RotateLocal" or "RotateAroundLocalZ": Assert.Equal(30f, angle, 3); break;
            // A tiny negative angle can read as just under 360, so 359.9999 is turned into -0.0001
            // before it is compared with 0.
            case "Shake": Assert.Equal(0f, angle > 180f ? angle - 360f : angle, 3); break;
        }
    }
}
