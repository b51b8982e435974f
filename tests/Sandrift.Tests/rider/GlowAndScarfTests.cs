/*
 * Checks the rider's cosmetic parts: the glow colour, the scarf, hanging attachments and the
 * ribbon mesh. The glow tests claim slots through MakeRequest, then read the blended targetRequest
 * or the values written to the material. Scarf and attachment tests build their component on an
 * inactive object, fill in its fields, activate it and let the host run frames. Time.TimeScale is
 * shared, so a test that pauses sets it back to 1 before it ends.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rider;

public class GlowAndScarfTests : StartupFixture
{
    /// <summary>
    /// The slot list is filled by hand because MakeRequest takes an index into it; the single
    /// material lets a test read back what the glow writes.
    /// </summary>
    static PlayerColor Glow(int slots)
    {
        var glow = new GameObject("Glow").AddComponent<PlayerColor>();
        for (int i = 0; i < slots; i++) glow.colorRequests.Add(new PlayerColor.ColorRequest());
        glow.playerMaterials.Add(new Material("Sandrift/SpriteGlow"));
        return glow;
    }

    [Fact]
    public void A_request_keeps_its_owner_s_slot_frees_its_others_and_fails_on_a_taken_or_missing_slot()
    {
        var glow = Glow(7);
        var rider = new GameObject("Rider");
        var other = new GameObject("Rotate");
        var wing = glow.MakeRequest(rider, 4)!;
        wing.color = Color.Red;
        wing.scale = 1f;
        // Asking again for a slot the caller already owns returns the same request with its colour
        // and scale intact.
        Assert.Same(wing, glow.MakeRequest(rider, 4));
        Assert.Equal(1f, wing.scale); // nothing cleared

        Assert.NotNull(glow.MakeRequest(other, 5));
        // The request fails because another object holds slot 5, yet the rider still loses slot 4:
        // its old slot is released even when the new one is refused.
        Assert.Null(glow.MakeRequest(rider, 5));
        Assert.True(log.Contains("Player color request for Rider failed. space taken by Rotate", LogLevel.Warning));
        // Slot 4 was freed on the way.
        Assert.False(glow.colorRequests[4].obj);
        Assert.Equal(0f, glow.colorRequests[4].scale);
        Assert.Equal(Color.Black, glow.colorRequests[4].color);

        // Seven slots have indices 0 to 6, so 7 is the first index out of range.
        Assert.Null(glow.MakeRequest(rider, 7));
        Assert.True(log.Contains("Player color request for Rider failed. index out of range", LogLevel.Warning));
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 1f, 1f)]        // C fully over D: C
    [InlineData(1f, 0.5f, 0.5f, 0.5f, 1f)]  // half: the midpoint of D and C
    [InlineData(0.3f, 0f, 1f, 0f, 0.3f)]    // only the lower slot shows: scale is the largest
    public void Higher_slots_blend_over_lower_ones_by_their_scale(float lowScale, float highScale, float r, float b, float scale)
    {
        // In the half row, blue at 0.5 over full red gives red 0.5 and blue 0.5, while the scale
        // stays at 1, the larger of the two.
        var glow = Glow(7);
        var low = glow.MakeRequest(new GameObject("Low"), 3)!;
        var high = glow.MakeRequest(new GameObject("High"), 5)!;
        low.color = new Color(1f, 0f, 0f, 1f);   // D
        low.scale = lowScale;
        high.color = new Color(0f, 0f, 1f, 1f);  // C
        high.scale = highScale;
        var t = glow.targetRequest;
        Assert.Equal(scale, t.scale, 4);
        // The r and b of a row are compared only when the lower slot is at full scale; the 0.3 row
        // has its own check on red.
        if (lowScale == 1f)
        {
            Assert.Equal(r, t.color.r, 4);
            Assert.Equal(b, t.color.b, 4);
        }
        else Assert.Equal(0.3f, t.color.r, 4); // black towards red by 0.3, nothing over it
    }

    [Fact]
    public void The_shown_glow_eases_to_the_target_freezes_while_paused_and_goes_black_on_disable()
    {
        var glow = Glow(7);
        var m = glow.playerMaterials[0];
        var r = glow.MakeRequest(new GameObject("Rescue"), 5)!;
        r.color = Color.White;
        r.scale = 1f;
        glow.globalScale = 0.5f;
        host.Run(1);
        float first = m.GetFloat("_GlowScale");
        // One frame must move the value off zero but not all the way to the target, which is
        // request scale 1 × globalScale 0.5.
        Assert.InRange(first, 0.001f, 0.49f);
        host.Run(200);
        Assert.Equal(0.5f, m.GetFloat("_GlowScale"), 2);
        // The target falls to zero just as time stops, so any easing during the next 20 frames
        // would show as a value below 0.5.
        r.scale = 0f;
        Time.TimeScale = 0f;
        host.Run(20);
        Assert.Equal(0.5f, m.GetFloat("_GlowScale"), 2);
        Time.TimeScale = 1f;
        glow.enabled = false;
        // No frame runs after the disable, so the component itself has to write the zero and the
        // black at that moment.
        Assert.Equal(0f, m.GetFloat("_GlowScale"));
        Assert.Equal(Color.Black, m.GetColor("_GlowColor"));
    }

    /// <summary>
    /// Builds a scarf whose fields, including those changed by setUp, are in place before the
    /// component wakes, and returns it after its first frame.
    /// </summary>
    ScarfCustomLine Scarf(Action<ScarfCustomLine>? setUp = null)
    {
        var anchor = new GameObject("Neck");
        // While the object is inactive AddComponent does not start the scarf, which would
        // otherwise read the default resolution and length.
        anchor.SetActive(false);
        var s = anchor.AddComponent<ScarfCustomLine>();
        s.scarfJointResolution = 4;
        s.scarfLength = 3;
        s.flutterHeight = 30f;
        s.flutterSpeed = 20f;
        s.useGravity = false;
        setUp?.Invoke(s);
        anchor.SetActive(true);
        host.Run(1);
        return s;
    }

    [Fact]
    public void A_fresh_scarf_unfolds_to_the_left_and_rests_at_its_length()
    {
        var s = Scarf(x => x.allowFlutter = false);
        // Length 3 × resolution 4 = 12 joints, so the last joint has index 11.
        Assert.Equal(12, s.numberOfJoints);
        Assert.Equal(0.2f, s.segmentLengthStart, 5);
        // The helper set 30, so start-up has replaced the configured value by the time it is read
        // here.
        Assert.Equal(0.1f, s.flutterHeight, 5);
        Assert.NotNull(ScarfCustomLine.scarfPool);
        Assert.Equal("Scarfs", ScarfCustomLine.scarfPool!.name);
        host.Run(5);
        // Joints on top of their predecessor go left (atan2(0, 0) = 0).
        for (int i = 1; i < 12; i++) Assert.Equal(-0.2f * i, s.x[i], 3);
        var line = s.lineRenderer!;
        Assert.Equal(0f, line.GetWidth(11));
        Assert.Equal(0.1f, line.GetWidth(0), 5);
        // Twelve joints have 11 segments between them, so the resting ribbon measures 11 × 0.2 =
        // 2.2.
        Assert.Equal((12 - 1) * 0.2f, Vector3.Distance(line.GetPosition(0), line.GetPosition(11)), 3);
        // At rest, the chain stays put.
        var before = line.GetPosition(11);
        host.Run(10);
        Assert.Equal(before, line.GetPosition(11));
    }

    [Fact]
    public void Only_the_first_R_joints_flutter_joint_R_by_half_and_none_while_paused()
    {
        var s = Scarf();
        // No rider: the velocity is zero, so the flutter offset has no direction. Give it one by hand.
        var method = typeof(ScarfCustomLine).GetMethod("DragSegment", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // The cross vector points straight down, so flutter shows up only as a negative y and can
        // be checked on that axis alone.
        s.playerVelocityCross = new Vector3(0f, -1f, 0f);
        s.flutterValue = 0.4f;
        s.segmentLength = 0.2f;
        // Each joint a segment left of its resting predecessor: the drag keeps it, the flutter moves it.
        for (int i = 1; i < 12; i++)
        {
            s.x[i] = -0.2f * i; s.y[i] = 0f;
            method.Invoke(s, new object[] { i, -0.2f * (i - 1), 0f, false });
            // The resolution R is 4, so joint i up to 4 moves by i/8 of the flutter value: joint 2
            // by 0.1 and joint 4 by 0.2. Joints past 4 stay at 0.
            float expected = i <= 4 ? -(i / 8f) * 0.4f : 0f;
            Assert.Equal(expected, s.y[i], 4);
        }
        Assert.Equal(-0.2f, s.y[4], 4); // joint R: half the flutter
        method.Invoke(s, new object[] { 0, 0f, 0f, true });
        Assert.Equal(0f, s.y[0]);       // joint 0 never
        Time.TimeScale = 0f;
        // Joint 2 goes back to its resting place first; with time running this call would move it
        // by -0.1.
        s.x[2] = -0.4f; s.y[2] = 0f;
        method.Invoke(s, new object[] { 2, -0.2f, 0f, false });
        Assert.Equal(0f, s.y[2]);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AnimateLength_grows_a_scarf_from_nothing_to_full_length_fast_at_first()
    {
        var s = Scarf();
        s.AnimateLength(0f, 1f, 2f);
        host.Run(1);
        host.RunSeconds(0.5f);
        float quarter = s.segmentLengthModifier;
        Assert.InRange(quarter, 0.4f, 0.5f); // ease-out quad at a quarter: 1 - 0.75² ≈ 0.44
        // Together with the first half second this makes 2.1 seconds, past the 2 second tween.
        host.RunSeconds(1.6f);
        Assert.Equal(1f, s.segmentLengthModifier, 3);
        // Disabling cancels the tween and hides the ribbon.
        s.AnimateLength(1f, 0f, 2f);
        s.enabled = false;
        // Had the shrinking tween survived, the modifier would be well below 1 after this half
        // second.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, s.segmentLengthModifier, 3);
        Assert.False(s.lineObj!.ActiveSelf);
    }

    [Fact]
    public void Thickness_changes_keep_the_tip_pinched()
    {
        var s = Scarf();
        s.SetThickness(0.3f);
        Assert.Equal(0.3f, s.lineRenderer!.GetWidth(0), 5);
        // Joint 10 is the last one before the tip, so full width here and zero at 11 shows that
        // only the tip is pinched.
        Assert.Equal(0.3f, s.lineRenderer.GetWidth(10), 5);
        Assert.Equal(0f, s.lineRenderer.GetWidth(11));
    }

    /// <summary>
    /// The holder stays inactive until the target is set, because the anchor is created on waking,
    /// under the target's parent.
    /// </summary>
    static CharacterAttachment Attachment(out Transform anchorParent)
    {
        anchorParent = new GameObject("Rig").transform;
        var part = new GameObject("Bag");
        part.transform.SetParent(anchorParent, false);
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var a = holder.AddComponent<CharacterAttachment>();
        a.target = part.transform;
        holder.SetActive(true);
        return a;
    }

    [Fact]
    public void An_attachment_hangs_distance_above_its_anchor_moving_no_faster_than_its_limit()
    {
        // Wind strength is static, so it is set here instead of keeping whatever value it had
        // before.
        LightingManager.currentWindStrength = 0f;
        var a = Attachment(out var rig);
        Assert.Equal("CharacterAttachmentAnchor", a.anchor!.gameObject.name);
        Assert.Same(rig, a.anchor.Parent);
        host.Run(1); // the first frame puts the part at its rest point
        var previous = a.target!.Position;
        for (int f = 0; f < 400; f++)
        {
            host.Run(1);
            var step = a.target.Position - previous;
            // The allowed step per axis is the force limiter over one frame plus the spring's
            // share at the rest distance, with a small margin for rounding.
            float limit = a.forceLimiter * Time.DeltaTime + a.bStiffness * a.forceMultiplier * a.distance + 1e-4f;
            Assert.InRange(MathF.Abs(step.X), 0f, limit);
            Assert.InRange(MathF.Abs(step.Y), 0f, limit);
            previous = a.target.Position;
        }
        Assert.Equal(a.distance, a.target.Position.Y, 1);
    }

    [Fact]
    public void A_sudden_jump_of_the_anchor_never_leaves_the_part_beyond_its_wander_distance()
    {
        var a = Attachment(out var rig);
        host.Run(5);
        // The rig moves about 47 units at once, and the part is checked after a single frame.
        rig.Position = new Vector3(40f, -25f, 0f);
        host.Run(1);
        Assert.InRange(Vector3.Distance(a.target!.Position, a.targetPos), 0f, a.maxWanderDistance + 1e-3f);
    }

    [Fact]
    public void Three_points_at_smoothness_two_give_six_points_of_a_quadratic_curve_end_to_end()
    {
        var p = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 0, 0) };
        // Three points × smoothness 2 = 6 samples spaced 1/5 apart, which puts index 2 at t = 0.4.
        var c = CharacterAttachment.MakeSmoothCurve(p, 2f);
        Assert.Equal(6, c.Length);
        Assert.Equal(p[0], c[0]);
        Assert.Equal(p[2], c[5]);
        // t = 0.4 on the quadratic: (0.8, 2·2·0.4·0.6) = (0.8, 0.96).
        Assert.Equal(0.8f, c[2].X, 4);
        Assert.Equal(0.96f, c[2].Y, 4);
        Assert.Equal(3, CharacterAttachment.MakeSmoothCurve(p, 0.2f).Length); // at least one sample a point
    }

    [Fact]
    public void Coincident_ribbon_points_give_no_NaN()
    {
        var line = new GameObject("Ribbon").AddComponent<CustomLineRenderer>();
        // No positions are set, so the points coincide; normalising a zero-length segment would
        // yield NaN.
        line.SetVertexCount(3);
        line.UpdateMesh();
        Assert.All(line.GetVertices(), v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z)));
    }
}
