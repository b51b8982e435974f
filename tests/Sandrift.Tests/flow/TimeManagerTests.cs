/*
 * Tests how TimeManager turns the requests of many owners into one engine time scale, and how it
 * samples frame time. An owner claims a slot with MakeRequest and writes a scale or starts a Lerp
 * on it, and the combined result shows after host.Step. Clearing or destroying the owner gives the
 * slot back. The remaining tests cover the smoothed frame time shared with tweens, the scene load,
 * the shader clock and the fallback for bad settings.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tweening;

namespace Sandrift.Tests.Flow;

public class TimeManagerTests : FlowFixture
{
    const float DefaultStep = 0.02f;

    readonly TimeManager manager;

    public TimeManagerTests()
    {
        manager = Spawn<TimeManager>("Time Manager");
    }

    /// <summary>
    /// Makes a new owner on each call, so each claim takes a slot of its own. MakeRequest returns
    /// null once the table is full, which the few claims made through here do not reach.
    /// </summary>
    TimeRequest Claim(string owner) => manager.MakeRequest(new GameObject(owner))!;

    /// <summary>
    /// Without a scale above 1 the lowest request wins, and no request gives 1. A scale above 1
    /// beats slower ones and even a stop, and among several of those the last claimed wins: 2 then
    /// 3 gives 3, but 3 then 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 0.5f }, 0.5f)]
    [InlineData(new[] { 0.5f, 0f }, 0f)]
    [InlineData(new[] { 0.3f, 2f }, 2f)]
    [InlineData(new[] { 2f, 0.3f }, 2f)]
    [InlineData(new[] { 2f, 3f }, 3f)]
    [InlineData(new[] { 3f, 2f }, 2f)]
    [InlineData(new[] { 2f, 0f }, 2f)]
    [InlineData(new[] { 0f, 2f }, 2f)]
    public void Requests_combine_into_the_engine_time_scale_and_physics_step(float[] scales, float expected)
    {
        for (int i = 0; i < scales.Length; i++) Claim("owner " + i).scale = scales[i];

        host.Step();

        Assert.Equal(expected, Time.TimeScale, 5);
        // A stopped game keeps the default step so the physics clock stays valid.
        Assert.Equal(expected > 0f ? expected * DefaultStep : DefaultStep, Time.FixedDeltaTime, 6);
        // The audio side gets the scale as text with at most three decimals and a point in any
        // culture, such as "0.5". Only the last GameSpeed call counts.
        Assert.Equal(expected.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), audio.Calls.Last(c => c.Name == "GameSpeed").Value);
    }

    [Fact]
    public void Request_written_in_another_late_update_counts_in_the_same_frame()
    {
        var request = Claim("popup");
        // Spawned after the manager, yet the value it writes in its own LateUpdate must still be
        // combined in this frame, not the next.
        var writer = Spawn<LateWriter>("writer");
        writer.request = request;

        host.Step();

        Assert.Equal(0.25f, Time.TimeScale, 5);
    }

    [Fact]
    public void Lerp_never_starts_at_zero()
    {
        var request = Claim("camera");
        request.Lerp(0f, 1f, 2f);
        // A start of 0 is raised to 0.01, while the target is kept as given.
        Assert.Equal(0.01f, request.scale);
        Assert.True(request.useLerp);
        Assert.Equal(1f, request.lerpTarget);
    }

    [Fact]
    public void Released_slot_keeps_slowing_the_game_until_it_has_eased_back_to_098()
    {
        var request = Claim("chasm");
        request.Lerp(0.5f, 1f, 2f);
        // Clearing the owner releases the request, but useLerp stays true, so the slot keeps its
        // hold on the game speed until the ease is done.
        request.obj = null;

        var scales = new List<float>();
        // The limit of 200 frames ends the loop if the ease never finishes, and the check of
        // useLerp below then fails.
        for (int i = 0; i < 200 && request.useLerp; i++)
        {
            host.Step();
            scales.Add(Time.TimeScale);
        }

        Assert.False(request.useLerp);
        Assert.Equal(1f, request.scale);
        Assert.Equal(1f, scales[^1]);
        // Every frame before the release was still slowed, rising steadily, and the last of them had reached 0.98.
        var slowed = scales.GetRange(0, scales.Count - 1);
        // Also guarantees that the slowed[^2] read below exists.
        Assert.True(slowed.Count > 5);
        Assert.All(slowed, s => Assert.True(s < 1f));
        for (int i = 1; i < slowed.Count; i++) Assert.True(slowed[i] > slowed[i - 1]);
        Assert.True(slowed[^1] >= TimeRequest.ReleaseThreshold);
        // The frame before the last was still under the threshold, so the slot is let go on the
        // first frame after reaching it and not later.
        Assert.True(slowed[^2] < TimeRequest.ReleaseThreshold);
        // The freed slot is the first free one again.
        Assert.Same(request, manager.MakeRequest(new GameObject("next")));
    }

    [Fact]
    public void Table_of_twenty_refuses_a_new_owner_but_returns_an_existing_owners_slot()
    {
        var owners = new GameObject[20];
        var slots = new TimeRequest[20];
        for (int i = 0; i < 20; i++)
        {
            owners[i] = new GameObject("owner " + i);
            slots[i] = manager.MakeRequest(owners[i])!;
        }
        Assert.Equal(20, slots.Distinct().Count());

        Assert.Null(manager.MakeRequest(new GameObject("one too many")));
        Assert.True(log.Contains("Too many time scale requests, increase array size", LogLevel.Warning));
        // The search for the owner's existing slot must succeed even when no slot is free.
        Assert.Same(slots[7], manager.MakeRequest(owners[7]));

        // A destroyed owner no longer holds its slot.
        EngineObject.Destroy(owners[3]);
        var late = new GameObject("late");
        // No frame runs between the destroy and this claim, so a destroyed owner has to count as
        // gone at once. Slot 3 is the only one that can be handed out.
        Assert.Same(slots[3], manager.MakeRequest(late));
        Assert.True(slots[3].obj == late);
    }

    [Fact]
    public void Stall_moves_the_smoothed_frame_time_by_a_fifth_of_the_clamped_gap()
    {
        Assert.Equal(0.01f, TimeManager.smoothUnscaledDeltaTime);
        host.FrameTime = 2f;

        host.Step();

        // The 2 second frame is held to 0.1, so the average moves from 0.01 by a fifth of 0.09, to
        // 0.028.
        float expected = 0.01f + 0.2f * (0.1f - 0.01f);
        Assert.Equal(expected, TimeManager.smoothUnscaledDeltaTime, 6);
        Assert.Equal(expected, Tween.ManualDeltaTime, 6);
        Assert.Equal(expected, RealTime.deltaTime, 6);
    }

    [Fact]
    public void Sampling_freezes_while_the_application_is_in_the_background()
    {
        host.Step();
        float before = TimeManager.smoothUnscaledDeltaTime;
        // Differs from the current average, so a single sample taken while paused would move the
        // value and fail the comparison.
        host.FrameTime = 0.05f;

        Application.SetPaused(true);
        host.Run(5);
        Assert.Equal(before, TimeManager.smoothUnscaledDeltaTime);

        Application.SetPaused(false);
        host.Step();
        Assert.True(TimeManager.smoothUnscaledDeltaTime > before);
    }

    [Fact]
    public void Scene_load_restores_full_speed_but_keeps_owners()
    {
        var pause = Claim("game state manager");
        pause.scale = 0f;
        var slow = Claim("camera");
        slow.Lerp(0.2f, 0.3f, 1f);

        manager.OnSceneLoaded();

        Assert.Equal(1f, pause.scale);
        Assert.Equal(1f, slow.scale);
        Assert.Equal(1f, slow.lerpTarget);
        // The lerp flag survives the load, but with scale and target both at 1 it no longer slows
        // anything, as the step below shows.
        Assert.True(slow.useLerp);
        Assert.NotNull(pause.obj);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        // The owner was kept, so asking again finds the same slot and does not take a second one.
        Assert.Same(pause, manager.MakeRequest(pause.obj));
    }

    [Fact]
    public void Shader_time_is_a_twentieth_of_game_time()
    {
        host.Run(50);
        Assert.Equal(Time.GameTime / 20f, TimeManager._GameTime, 5);
        Assert.True(TimeManager._GameTime > 0f);
        Assert.Equal(TimeManager._GameTime, Sandrift.Engine.Rendering.Shader.GetGlobalFloat("_GameTime"));
    }

    [Fact]
    public void Bad_tuning_is_reported_by_file_and_field_and_falls_back_to_defaults()
    {
        var root = Directory.CreateTempSubdirectory("sandrift-time-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "settings"));
            File.WriteAllText(Path.Combine(root, "settings", "time.json"), "{ \"requestSlots\": 0, \"f\": 3, \"maxSampledFrameTime\": -1 }");
            // The root is static and redirects asset loading for the whole process, so the finally
            // block must clear it before the folder is deleted.
            AssetDatabase.Root = root;

            // The manager from the constructor was spawned before the root changed, so a new one
            // is needed to read these settings.
            var badly = Spawn<TimeManager>("Badly Tuned");

            Assert.Equal(20, badly.timeRequests.Length);
            Assert.Equal(0.2f, badly.f);
            Assert.Equal(0.1f, badly.maxSampledFrameTime);
            // One faulty field must not hide the others: each gets its own error, with the field
            // name as the message if the check fails.
            foreach (var field in new[] { "requestSlots", "f", "maxSampledFrameTime" })
                Assert.True(log.Contains($"assets/settings/time.json {field}:", LogLevel.Error), field);
        }
        finally
        {
            AssetDatabase.Root = null;
            Directory.Delete(root, recursive: true);
        }
    }

    public class LateWriter : ScriptBehaviour
    {
        /// <summary>
        /// Null until a test assigns it, and LateUpdate does nothing until then.
        /// </summary>
        public TimeRequest? request;
        protected override void LateUpdate()
        {
            if (request != null) request.scale = 0.25f;
        }
    }
}
