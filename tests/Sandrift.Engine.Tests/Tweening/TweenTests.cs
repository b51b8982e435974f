/*
 * Checks tweens by stepping time by hand and reading the values they produce. The clock tests
 * drive whole frames through the fixture's host, because the choice between scaled, unscaled and
 * manual time is what they examine. The playback and motion tests call Tween.Update directly with
 * fixed steps, so an expected value follows from the sum of the steps. Tweens live in static state
 * behind Tween, which is why several tests end by checking that Tween.Count is back to zero.
 */
using System.Numerics;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tests.Core;
using Sandrift.Engine.Tweening;

namespace Sandrift.Engine.Tests.Tweening;

public class TweenClockTests : EngineFixture
{
    /// <summary>
    /// Three frames of 0.1 manual time give 0.3, where the frame time would have given 0.06. Two
    /// more of 0.05 give 0.4, and at a manual step of zero the tween holds still however many
    /// frames pass.
    /// </summary>
    [Fact]
    public void A_manual_tween_advances_only_by_the_facility_wide_manual_time()
    {
        float value = -1f;
        Tween.ManualDeltaTime = 0.1f;
        Tween.Value(null, 0f, 1f, 1f, v => value = v).SetClock(TweenClock.Manual);

        host.FrameTime = 0.02f;
        host.Run(3);
        Assert.Equal(0.3f, value, 4);

        host.FrameTime = 0.09f; // the engine's frame time does not matter
        Tween.ManualDeltaTime = 0.05f;
        host.Run(2);
        Assert.Equal(0.4f, value, 4);

        Tween.ManualDeltaTime = 0f;
        host.Run(5);
        Assert.Equal(0.4f, value, 4);
    }

    /// <summary>
    /// The fields start at -1, so reading 0 shows that the scaled tween did apply its start value
    /// while standing still. At scale 0.5 four frames of 0.05 add 0.1.
    /// </summary>
    [Fact]
    public void A_scaled_tween_stands_still_at_time_scale_zero_while_an_unscaled_one_runs()
    {
        float scaled = -1f, unscaled = -1f;
        Tween.Value(null, 0f, 1f, 1f, v => scaled = v).SetClock(TweenClock.Scaled);
        Tween.Value(null, 0f, 1f, 1f, v => unscaled = v).SetClock(TweenClock.Unscaled);
        Time.TimeScale = 0f;
        host.FrameTime = 0.05f;
        host.Run(4);
        Assert.Equal(0f, scaled, 4);
        Assert.Equal(0.2f, unscaled, 4);

        Time.TimeScale = 0.5f;
        host.Run(4);
        Assert.Equal(0.1f, scaled, 4);
    }

    /// <summary>
    /// The default clock is picked when a tween is created and then kept, so feeding the manual
    /// clock later does not move the early tween over.
    /// </summary>
    [Fact]
    public void New_tweens_run_unscaled_until_something_feeds_the_manual_clock()
    {
        var early = Tween.Value(null, 0f, 1f, 1f, _ => { });
        Tween.ManualDeltaTime = 0.016f;
        var late = Tween.Value(null, 0f, 1f, 1f, _ => { });
        Assert.Equal(TweenClock.Unscaled, early.Record!.clock);
        Assert.Equal(TweenClock.Manual, late.Record!.clock);
    }
}

public class TweenPlaybackTests : EngineFixture
{
    readonly List<float> values = new();
    int completions;

    /// <summary>
    /// Runs linearly from 0 to 1, so with a duration of one second a recorded value equals the
    /// seconds played in the current pass.
    /// </summary>
    TweenHandle Recorded(float duration = 1f) =>
        Tween.Value(null, 0f, 1f, duration, values.Add).OnComplete(() => completions++);

    /// <summary>
    /// The same step goes in for both time arguments, so scaled and unscaled tweens advance alike.
    /// </summary>
    static void Run(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Tween.Update(dt, dt);
    }

    /// <summary>
    /// After 1.25 s the second pass is 0.25 in: Restart gives 0.25 and PingPong, running backwards,
    /// 0.75. At 101.25 s the endless tween is in its 102nd pass, an even one, so it is running back
    /// as well. Steps of 0.25 are exact in binary, so even 405 of them add up without drift.
    /// </summary>
    [Theory]
    // passes, loop type, seconds run, expected value, completed
    [InlineData(1, TweenLoopType.Restart, 0.25f, 0.25f, false)]
    [InlineData(1, TweenLoopType.Restart, 1.5f, 1f, true)]
    [InlineData(2, TweenLoopType.Restart, 1.25f, 0.25f, false)]
    [InlineData(2, TweenLoopType.Restart, 2.5f, 1f, true)]
    [InlineData(2, TweenLoopType.PingPong, 1.25f, 0.75f, false)]
    [InlineData(2, TweenLoopType.PingPong, 2.5f, 0f, true)] // an even count ends back at the start
    [InlineData(3, TweenLoopType.PingPong, 2.25f, 0.25f, false)]
    [InlineData(3, TweenLoopType.PingPong, 3.5f, 1f, true)]
    [InlineData(-1, TweenLoopType.PingPong, 101.25f, 0.75f, false)] // endless
    public void Loops_run_the_given_number_of_passes(int passes, TweenLoopType type, float seconds, float expected, bool completed)
    {
        var h = Recorded().SetLoops(passes, type);
        Run((int)MathF.Round(seconds / 0.25f), 0.25f);
        Assert.Equal(expected, values[^1], 4);
        Assert.Equal(completed ? 1 : 0, completions);
        Assert.Equal(!completed, h.IsActive);
    }

    /// <summary>
    /// The first tween ends by itself, and the three later calls with its handle or id must do
    /// nothing. The second is ended early by hand: it jumps to its final value 1 and must not
    /// complete again in later frames.
    /// </summary>
    [Fact]
    public void Completion_fires_once_however_the_tween_ends()
    {
        var h = Recorded(0.5f);
        Run(10, 0.1f);
        h.Complete();
        Tween.Complete(h.Id);
        Tween.Cancel(h.Id, callOnComplete: true);
        Assert.Equal(1, completions);

        var early = Recorded(5f);
        Run(1, 0.1f);
        early.Complete();
        Run(3, 0.1f);
        Assert.Equal(2, completions);
        Assert.Equal(1f, values[^1]);
    }

    /// <summary>
    /// After 0.4 s the delay still holds, so x is untouched. The next step reaches 0.65 s, and the
    /// start is read as 3: 3 + (4 - 3) * 0.15 = 3.15. A start read at creation would have given
    /// 2.3.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_a_getter_tween_reads_its_start_when_it_begins()
    {
        float x = 2f;
        Tween.To(null, () => x, v => x = v, 4f, 1f).SetDelay(0.5f);
        Run(2, 0.2f);
        Assert.Equal(2f, x);
        x = 3f; // moved by someone else during the delay
        Run(1, 0.25f); // 0.15 s past the delay
        Assert.Equal(3.15f, x, 4);
    }

    /// <summary>
    /// At half time QuadIn gives 0.25, so the value is 12.5. The curve peaks at 1 there and gives
    /// 20, although it would end back at 10.
    /// </summary>
    [Fact]
    public void Easing_by_type_and_by_designer_curve()
    {
        float quad = 0f, curve = 0f;
        Tween.Value(null, 10f, 20f, 1f, v => quad = v).SetEase(EaseType.QuadIn);
        Tween.Value(null, 10f, 20f, 1f, v => curve = v).SetEase(new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f)));
        Run(2, 0.25f);
        Assert.Equal(12.5f, quad, 4);
        Assert.Equal(20f, curve, 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var part = a.AddComponent<Recorder>();
        float va = 0f, vb = 0f, vPart = 0f;
        Tween.Value(a, 0f, 1f, 1f, v => va = v);
        Tween.Value(part, 0f, 1f, 1f, v => vPart = v); // a component's tween counts as on its object
        Tween.Value(b, 0f, 1f, 1f, v => vb = v);
        Run(1, 0.25f);
        Tween.Cancel(a);
        Run(1, 0.25f);
        Assert.Equal(0.25f, va, 4);
        Assert.Equal(0.25f, vPart, 4);
        Assert.Equal(0.5f, vb, 4);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
    }

    /// <summary>
    /// DestroyImmediate removes the object before the next Update. The tween is then dropped
    /// without a further step and without its completion callback, as it did not reach its end.
    /// </summary>
    [Fact]
    public void A_destroyed_target_stops_its_tweens()
    {
        var go = new GameObject("Doomed");
        float v = 0f;
        Tween.Value(go, 0f, 1f, 1f, x => v = x).OnComplete(() => completions++);
        Tween.Update(0.25f, 0.25f);
        EngineObject.DestroyImmediate(go);
        Tween.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, v, 4);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.Count);
    }

    /// <summary>
    /// Only the first and the last frame count, giving 0.5. Had the two paused frames counted, the
    /// tween would have reached 1.
    /// </summary>
    [Fact]
    public void Pause_and_resume_by_id()
    {
        var h = Recorded();
        Run(1, 0.25f);
        h.Pause();
        Run(2, 0.25f);
        h.Resume();
        Run(1, 0.25f);
        Assert.Equal(0.5f, values[^1], 4);
    }

    /// <summary>
    /// An exception from the setter must not escape Update. The tween is removed, so it cannot fail
    /// again in the next frame.
    /// </summary>
    [Fact]
    public void A_failing_step_is_logged_and_the_tween_stopped()
    {
        Tween.Value(null, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.Update(0.1f, 0.1f);
        Assert.True(log.Contains("boom", LogLevel.Error));
        Assert.Equal(0, Tween.Count);
    }

    /// <summary>
    /// Appended tweens wait for their turn instead of running by themselves, so b is still 0 at 0.4
    /// s. One 0.2 s frame finishes the pause, fires the callback and passes the remaining 0.05 s to
    /// b, which makes 0.05 / 0.5 = 0.1. The journal text proves the callback ran after a's last
    /// value and before b's first.
    /// </summary>
    [Fact]
    public void A_sequence_runs_its_steps_in_order_and_carries_time_over()
    {
        var journal = new List<string>();
        float a = 0f, b = 0f;
        var seq = Tween.Sequence();
        seq.Append(Tween.Value(null, 0f, 1f, 0.5f, v => a = v))
            .AppendInterval(0.25f)
            .AppendCallback(() => journal.Add($"call a={a} b={b}"))
            .Append(Tween.Value(null, 0f, 1f, 0.5f, v => b = v));
        seq.Handle.OnComplete(() => journal.Add("done"));

        Run(2, 0.2f); // 0.4 s
        Assert.Equal(0.8f, a, 4);
        Assert.Equal(0f, b);
        Run(2, 0.2f); // 0.8 s: a ended at 0.5, the pause at 0.75, b is 0.05 s in
        Assert.Equal(1f, a);
        Assert.Equal(0.1f, b, 3);
        Run(5, 0.2f);
        Assert.Equal(new[] { "call a=1 b=0", "done" }, journal);
        Assert.Equal(0, Tween.Count);
    }

    /// <summary>
    /// The sequence is cancelled 0.1 s into its pause. The further second would have been enough to
    /// start b, so b staying 0 shows that the waiting step went too.
    /// </summary>
    [Fact]
    public void Cancelling_a_sequence_cancels_its_remaining_steps()
    {
        float b = 0f;
        var seq = Tween.Sequence();
        seq.AppendInterval(0.5f).Append(Tween.Value(null, 0f, 1f, 1f, v => b = v));
        Run(1, 0.1f);
        seq.Handle.Cancel();
        Run(10, 0.1f);
        Assert.Equal(0f, b);
        Assert.Equal(0, Tween.Count);
    }

    /// <summary>
    /// The tweens last 10 s and the test plays about 2 s, so none ends or turns round while memory
    /// is measured. The counter covers this thread only, which keeps other threads out of the
    /// result.
    /// </summary>
    [Fact]
    public void A_running_tween_allocates_nothing_per_frame()
    {
        var go = new GameObject("Mover");
        float sink = 0f;
        Tween.Value(go, 0f, 1f, 10f, v => sink = v).SetEase(EaseType.ElasticOut).SetLoops(-1, TweenLoopType.PingPong);
        Tween.Value(go, Vector3.Zero, Vector3.One, 10f, v => sink = v.X).SetEase(Curve.EaseInOut(0f, 0f, 1f, 1f));
        Tween.MoveLocal(go.transform, new Vector3(5, 0, 0), 10f);
        Tween.Shake(go.transform, Vector3.UnitZ, 3f, 10f);
        Run(3, 0.02f); // warm up: starts and first calls
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(100, 0.02f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Confirms that the setters really ran, since idle tweens would allocate nothing either.
        Assert.NotEqual(0f, sink);
    }
}

public class TweenMotionTests : EngineFixture
{
    /// <summary>
    /// Thirty steps of 0.02 s make 0.6 s, enough to outlast the 0.5 s shake. DeltaAngle is used
    /// because Euler angles may wrap, so that 359 counts as -1. The range shows that the camera did
    /// move and stayed within the strength of 5 degrees.
    /// </summary>
    [Fact]
    public void A_shake_turns_about_its_axis_and_settles_back_where_it_started()
    {
        var cam = new GameObject("Camera").transform;
        var start = Quat.Euler(0, 0, 30);
        cam.LocalRotation = start;
        var h = Tween.Shake(cam, Vector3.UnitZ, 5f, 0.5f);
        Assert.Equal(TweenClock.Scaled, h.Record!.clock);

        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Tween.Update(0.02f, 0.02f);
            var e = Quat.ToEuler(cam.LocalRotation);
            Assert.Equal(0f, Mathx.DeltaAngle(0f, e.X), 3);
            largest = MathF.Max(largest, MathF.Abs(Mathx.DeltaAngle(30f, e.Z)));
        }
        Assert.InRange(largest, 0.5f, 5f);
        Assert.False(h.IsActive);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // allows only rounding error.
        Assert.True(Quaternion.Dot(start, cam.LocalRotation) > 0.99999f);
    }

    /// <summary>
    /// Cancelling leaves the rotation as it is at that moment; the test compares with the value
    /// held after the cancel, not with the start.
    /// </summary>
    [Fact]
    public void A_shake_cancelled_by_id_stops_turning()
    {
        var cam = new GameObject("Camera").transform;
        var h = Tween.Shake(cam, Vector3.UnitX, 5f, 1f);
        Tween.Update(0.1f, 0.1f);
        Tween.Cancel(h.Id);
        var held = cam.LocalRotation;
        Tween.Update(0.1f, 0.1f);
        Assert.Equal(held, cam.LocalRotation);
    }

    /// <summary>
    /// After 0.5 s of 2 s the time is at a quarter, where the curve's straight rise gives 0.5, the
    /// middle of the path. At half time it gives 1, so the rider is already at p3. OnUpdate
    /// receives this shaped progress and not the raw 0.25 and 0.5.
    /// </summary>
    [Fact]
    public void A_bezier_move_follows_the_curve_with_progress_shaped_by_a_designer_curve()
    {
        var rider = new GameObject("Rider").transform;
        Vector3 p0 = new(0, 0, 0), c1 = new(0, 10, 0), c2 = new(10, 12, 0), p3 = new(10, 2, 0);
        var progress = new List<float>();
        // Progress reaches the end at half time and holds there.
        var ease = new Curve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(0.5f, 1f, 2f, 0f), new CurveKey(1f, 1f));
        Tween.MoveBezier(rider, p0, c1, c2, p3, 2f).SetEase(ease).OnUpdate(progress.Add);

        Tween.Update(0.5f, 0.5f);
        Assert.True(Mathx.Approximately(CubicBezier.GetPoint(p0, c1, c2, p3, 0.5f), rider.Position), $"{rider.Position}");
        Tween.Update(0.5f, 0.5f);
        Assert.True(Mathx.Approximately(p3, rider.Position));
        Assert.Equal(new[] { 0.5f, 1f }, progress);
    }
}
