/*
 * Checks how score messages are placed, faded, moved and freed, by driving a ScoreMessageManager
 * cloned from its template. The constructor puts the game in Gameplay, makes the clone and runs
 * one frame; a test then spawns messages, steps the clock with Seconds and compares pool slots,
 * the shared chain total and panel alphas with worked numbers. The total is built from the
 * fixture's score object, so points and multiplier are set there before a chain line is spawned.
 * Game state and time scale are static, so they are put back when a test ends.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

/// <summary>
/// The score messages built from their designer template, on the scripted 50 Hz clock: the chain
/// column and its total, singles placed below everything showing, banked and lost collapses, the
/// fixed pool, zen mode and reset.
/// </summary>
public class ScoreMessageTests : ProgressFixture
{
    readonly ScoreMessageManager messages;

    /// <summary>
    /// The order matters: state first, then the clone, then a frame. Until that frame has run there
    /// are no pool slots for Message to index.
    /// </summary>
    public ScoreMessageTests()
    {
        // The texts show in the run only.
        GameStateManager.currentGameState = GameState.Gameplay;
        var template = AssetDatabase.Load<GameObject>("templates/ui/ScoreMessages")!;
        messages = EngineObject.Instantiate(template).GetComponent<ScoreMessageManager>()!;
        host.Run(1); // the pool is made on start
    }

    /// <summary>
    /// The state is static and would carry Gameplay into whichever test runs next, so it returns to
    /// None before the fixture is torn down.
    /// </summary>
    public override void Dispose()
    {
        GameStateManager.currentGameState = GameState.None;
        base.Dispose();
    }

    /// <summary>
    /// The index is a pool slot, not a row on screen. An empty pool hands its slots out in spawning
    /// order, so slot 0 holds the first message; the tests lean on that.
    /// </summary>
    ScoreMessage Message(int i) => messages.messageInstances[i];
    static float X(ScoreMessage m) => m.thisTrans!.LocalPosition.X;
    static float Y(ScoreMessage m) => m.thisTrans!.LocalPosition.Y;
    static float Alpha(ScoreMessage m) => m.label!.color.a;
    /// <summary>
    /// Turns seconds into whole frames of 0.02 s: 0.74 gives 37, 0.06 gives 3. Rounding keeps a
    /// product that lands just under a whole number from losing a frame.
    /// </summary>
    void Seconds(float s) => host.Run((int)MathF.Round(s * 50f));

    /// <summary>
    /// Adds one line to the chain. chainPoints is the chain's sum with this trick already in it,
    /// and the caller keeps the two in step: 100 with 100, then 200 with 300, then 300 with 600.
    /// </summary>
    void Chain(int points, int chainPoints, int multiplier)
    {
        // Both values go in before the spawn, because the total's text is made from them during
        // that call: 300 and 2 show as "300 × 2".
        score.currentTrickPoints = chainPoints;
        score.currentChainMultiplier = multiplier;
        // The two flags choose the kind of message: both false for a chain line, the first true
        // for a single, the second true for an event text.
        messages.SpawnMessage("Flip", points, false, false);
    }

    void ChainOf3()
    {
        Chain(100, 100, 1);
        Chain(200, 300, 2);
        Chain(300, 600, 3);
    }

    [Fact]
    public void A_chain_stacks_down_the_column_with_a_stepping_total()
    {
        var totals = new List<string>();
        score.currentTrickPoints = 100; score.currentChainMultiplier = 1;
        messages.SpawnMessage("Flip", 100, false, false); totals.Add(messages.chainTotal.label!.text);
        score.currentTrickPoints = 300; score.currentChainMultiplier = 2;
        messages.SpawnMessage("Flip", 200, false, false); totals.Add(messages.chainTotal.label!.text);
        score.currentTrickPoints = 600; score.currentChainMultiplier = 3;
        messages.SpawnMessage("Flip", 300, false, false); totals.Add(messages.chainTotal.label!.text);

        // The first line is bare and later ones get a plus sign; their points show in the total
        // alone. A multiplier of 1 is left out, hence "100" and not "100 × 1".
        Assert.Equal(new[] { "Flip", "+ Flip", "+ Flip" }, new[] { Message(0).label!.text, Message(1).label!.text, Message(2).label!.text });
        Assert.Equal(new[] { "100", "300 × 2", "600 × 3" }, totals);
        Assert.Equal(3, messages.activeMessageCount);
        // Each slides in from 40 to the left of its row; the total starts one row up and steps down.
        Assert.Equal(new Vector2(-40f, -54f), new Vector2(X(Message(2)), Y(Message(2))));
        // Just after the third spawn the total is still at 15 − 54 = −39, its place for two lines;
        // half a second later it has reached 15 − 81 = −66.
        Assert.Equal(15f - 27f * 2, messages.chainTotal.trans!.LocalPosition.Y, 3);
        Seconds(0.5f);
        Assert.Equal(new[] { 0f, -27f, -54f }, new[] { Y(Message(0)), Y(Message(1)), Y(Message(2)) });
        Assert.Equal(0f, X(Message(2)), 3);
        Assert.Equal(15f - 27f * 3, messages.chainTotal.trans!.LocalPosition.Y, 3);
        Assert.Equal(0.8f, messages.chainTotal.label!.panel!.FinalAlpha, 3);
    }

    /// <summary>
    /// A chain line starts transparent and settles at alpha 0.5, not 1. Halfway through the fade it
    /// should be near 0.25; a frame is worth 0.05, so the range allows one either way.
    /// </summary>
    [Fact]
    public void A_new_fade_takes_over_from_the_current_value_so_a_message_fades_in()
    {
        Chain(100, 100, 1);
        Assert.Equal(0f, Alpha(Message(0)), 3);
        Seconds(0.1f);
        Assert.InRange(Alpha(Message(0)), 0.2f, 0.3f); // halfway through 0.2 s
        Seconds(0.2f);
        Assert.Equal(0.5f, Alpha(Message(0)), 3);
    }

    [Fact]
    public void A_single_after_two_chained_floats_up_from_below_the_total()
    {
        Chain(100, 100, 1);
        Chain(200, 300, 2);
        Seconds(1f);
        messages.SpawnMessage("Grind", 250, true, false);
        var single = Message(2);
        Assert.Equal("Grind +250", single.label!.text);
        // Lowest taken: the total at 15 − 54 less 100; one row below that.
        Assert.Equal(new Vector2(40f, -166f), new Vector2(X(single), Y(single)));
        Assert.Same(single.thisTrans, messages.lastGeneratedMessageTrans);
        // The single climbs 100 units in 1.5 s. After 37 frames that gives −166 + 49.3 = −116.7,
        // after 74 frames −67.3, and two more frames pass the end, when the slot is switched off
        // and the last-message reference cleared.
        Seconds(0.74f);
        Assert.InRange(Y(single), -118f, -115f); // linear rise, halfway
        Assert.Equal(0f, X(single), 0);
        Seconds(0.74f);
        Assert.InRange(Y(single), -68f, -66f);
        Seconds(0.04f);
        Assert.False(single.thisObj!.ActiveSelf);
        Assert.Null(messages.lastGeneratedMessageTrans);
    }

    /// <summary>
    /// An event text leaves out its points, so the 500 must not show, and it hangs from the centre
    /// parent, where it climbs from 100 to 150.
    /// </summary>
    [Fact]
    public void An_event_text_rises_above_the_centre()
    {
        messages.SpawnMessage("Chasm!", 500, false, true);
        var m = Message(0);
        Assert.Equal("Chasm!", m.label!.text);
        Assert.Equal(40, m.label.fontSize);
        Assert.Same(messages.poolParentCenter, m.thisTrans!.Parent);
        Assert.Equal(100f, Y(m));
        Seconds(2.5f);
        Assert.Equal(150f, Y(m), 0);
    }

    [Fact]
    public void A_full_pool_shows_nothing_more_and_makes_nothing()
    {
        // No frame runs between these spawns, so none of the twenty can finish and free its slot
        // before the next request.
        for (int i = 0; i < 20; i++) messages.SpawnMessage("Flip", 10, true, false);
        var shown = new List<string>();
        Assert.Equal(20, messages.ActiveTexts(shown));
        messages.SpawnMessage("Extra", 10, true, false);
        Assert.Equal(20, messages.ActiveTexts(shown));
        Assert.DoesNotContain("Extra +10", shown);
        Assert.Equal(20, messages.poolSize);
        Assert.Equal(20, messages.poolParentRight!.ChildCount - 1); // the total sits there too
    }

    /// <summary>A run's texts frame by frame: chains banked and lost, a single, an event text.</summary>
    void Run(ScoreMessageManager m, int frame)
    {
        // One cycle is 60 frames, or 1.2 s: a two-line chain banked at frame 12, then a one-line
        // chain lost at frame 23. Frame 20 sets no score, so its line is spawned with the 300 and
        // 2 left from frame 3.
        switch (frame % 60)
        {
            case 0: score.currentTrickPoints = 100; score.currentChainMultiplier = 1; m.SpawnMessage("Backflip", 100, false, false); break;
            case 3: score.currentTrickPoints = 300; score.currentChainMultiplier = 2; m.SpawnMessage("Frontflip", 200, false, false); break;
            case 6: m.SpawnMessage("Pool skim", 75, true, false); break;
            case 9: m.SpawnMessage("Chasm cleared!", 0, false, true); break;
            case 12: m.CollapseList(true); break;
            case 20: m.SpawnMessage("Backflip", 100, false, false); break;
            case 23: m.CollapseList(false); break;
        }
        host.Step();
    }

    [Fact]
    public void The_first_chains_singles_and_event_texts_of_a_run_allocate_nothing()
    {
        // Another manager shows the same texts first (the code paths, the glyphs).
        for (int f = 0; f < 240; f++) Run(messages, f);
        var template = AssetDatabase.Load<GameObject>("templates/ui/ScoreMessages")!;
        var fresh = EngineObject.Instantiate(template).GetComponent<ScoreMessageManager>()!;
        // The new manager builds its pool in these frames, which keeps that cost out of the
        // samples.
        host.Run(2);

        int frame = 0;
        var perFrame = FrameAllocations.PerFrame(() => Run(fresh, frame++), 240);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame.Select((b, f) => (b, f)).Where(x => x.b > 0).Select(x => $"frame {x.f}: {x.b} B")));
        var shown = new List<string>();
        fresh.ActiveTexts(shown);
        // Four cycles of five spawns make 20, the size of the pool. Had no line been freed, no
        // slot would be left inactive here.
        Assert.True(fresh.messageInstances.Count(mi => !mi.thisObj!.ActiveSelf) > 10, "the collapsed lines were freed");
    }

    [Fact]
    public void A_banked_chain_leaves_right_last_message_first_and_slides_its_total_up()
    {
        ChainOf3();
        Seconds(1f);
        messages.HideTotal(true);
        messages.AnimateListCollapse(true);
        messages.activeMessageCount = 0;
        Assert.Equal("1,800", messages.chainTotal.label!.text);
        // b = 1 / 11: delays 0, 1/11 and 2/11 walking from the pool's end.
        Seconds(0.06f);
        // At 0.06 s slot 2 alone has begun to leave; at 0.12 s slot 1 is past its delay of 0.091
        // s; at 0.22 s slot 0 is past 0.182 s.
        Assert.True(X(Message(2)) > 0f);
        Assert.Equal(0f, X(Message(1)));
        Seconds(0.06f);
        Assert.True(X(Message(1)) > 0f);
        Assert.Equal(0f, X(Message(0)));
        Seconds(0.1f);
        Assert.True(X(Message(0)) > 0f);
        float startY = 15f - 27f * 3;
        // Takes off the 0.22 s already spent, so the check falls 1.5 s after the collapse began,
        // halfway from −66 to 80, at 7. The next wait ends at 3.1 s, with the slide over.
        Seconds(1.5f - 0.22f);
        Assert.Equal((startY + 80f) / 2f, messages.chainTotal.trans!.LocalPosition.Y, 0);
        Seconds(1.6f);
        Assert.Equal(80f, messages.chainTotal.trans!.LocalPosition.Y, 3);
        Assert.Equal(0f, messages.chainTotal.label!.panel!.FinalAlpha, 3);
        for (int i = 0; i < 3; i++) Assert.False(Message(i).thisObj!.ActiveSelf);
    }

    [Fact]
    public void Visible_trick_lines_stay_inside_the_screens_right_edge_as_they_come_and_go()
    {
        float screenRight = UIWidget.TargetRect(messages.transform).Z;
        float worst = float.MinValue;
        void Watch(float seconds)
        {
            for (int f = 0; f < (int)MathF.Round(seconds * 50f); f++)
            {
                host.Run(1);
                // Checked after each frame, since an overshoot may last just a few. Lines at or
                // below 0.02 alpha are passed over: they may cross the edge once they can hardly
                // be seen.
                foreach (var m in messages.messageInstances)
                    if (m.thisObj!.ActiveSelf && m.label!.FinalAlpha > 0.02f) worst = MathF.Max(worst, m.label.WorldRect.Z - screenRight);
            }
        }
        messages.SpawnMessage("Over a fire pit", 25, true, false);
        Watch(1.6f);
        ChainOf3();
        Watch(1f);
        messages.HideTotal(true);
        messages.AnimateListCollapse(true);
        messages.activeMessageCount = 0;
        Watch(1.6f);
        Assert.True(worst <= 0f, $"a visible line reached {worst} past the right edge");
    }

    [Fact]
    public void A_lost_chain_tumbles_down_in_steps_and_zen_hides_everything()
    {
        ChainOf3();
        Seconds(1f);
        // The collapse moves the pivot to the centre, which can change a line's local position
        // though it must stay put on screen. So rectangles are compared, and startY is read after
        // the collapse has started.
        var drawn = new[] { Message(0).label!.WorldRect, Message(1).label!.WorldRect, Message(2).label!.WorldRect };
        messages.HideTotal(false);
        messages.AnimateListCollapse(false);
        // Each line turns about its own centre from where it was drawn: it does not jump sideways out of the column.
        for (int i = 0; i < 3; i++)
        {
            var r = Message(i).label!.WorldRect;
            Assert.True(Vector4.Distance(drawn[i], r) < 0.5f, $"line {i} drawn at {drawn[i]}, tumbles from {r}");
        }
        float[] startY = { Y(Message(0)), Y(Message(1)), Y(Message(2)) };
        Seconds(0.02f);
        // The fall also starts from the last line: after 0.02 s slot 2 moves and slot 1 waits,
        // after 0.06 s slot 1 moves and slot 0 waits.
        Assert.True(Y(Message(2)) < startY[2]);
        Assert.Equal(startY[1], Y(Message(1)));
        Assert.Equal(UIPivot.Center, Message(1).label!.pivot);
        Seconds(0.04f);
        Assert.True(Y(Message(1)) < startY[1]);
        Assert.Equal(startY[0], Y(Message(0)));
        Seconds(0.46f);
        // The first walked has fallen its 150 and turned up to 40 degrees either way.
        Assert.InRange(Y(Message(2)), startY[2] - 150.01f, startY[2] - 140f);
        // A turn of −30 degrees may read back as 330, so DeltaAngle makes it a signed turn first.
        // The lower bound of 0.01 shows that the line did turn.
        float angle = Mathx.DeltaAngle(0f, Message(1).thisTrans!.LocalEulerAngles.Z);
        Assert.InRange(MathF.Abs(angle), 0.01f, 40.01f);
        Seconds(0.2f);
        for (int i = 0; i < 3; i++) Assert.False(Message(i).thisObj!.ActiveSelf);

        SetZenMode(true);
        messages.UpdateChainTotal(false);
        Assert.False(messages.poolParentRight!.gameObject.ActiveSelf);
        Assert.False(messages.poolParentCenter!.gameObject.ActiveSelf);
        Assert.False(messages.chainTotal.obj!.ActiveSelf);
        // The next scoring run shows them again with its first message.
        SetZenMode(false);
        messages.SpawnMessage("Flip", 10, true, false);
        Assert.True(messages.poolParentRight.gameObject.ActiveSelf && messages.poolParentCenter.gameObject.ActiveSelf);
    }

    /// <summary>
    /// A single lasts 1.5 s and the reset comes at 0.5 s, so a leftover completion would fire 1 s
    /// later. The second single reuses slot 0 and at 1.2 s still has 0.3 s to live; finding it
    /// inactive would mean the old completion had hit it.
    /// </summary>
    [Fact]
    public void Reset_frees_every_message_and_no_stale_completion_switches_off_a_reused_one()
    {
        messages.SpawnMessage("Grind", 10, true, false);
        Chain(100, 100, 1);
        Seconds(0.5f);
        messages.Reset();
        Assert.Equal(0, messages.activeMessageCount);
        Assert.Equal(0, messages.ActiveTexts(new List<string>()));
        messages.SpawnMessage("Grind", 10, true, false);
        Seconds(1.2f); // the first single would have completed 1 s after the reset
        Assert.True(Message(0).thisObj!.ActiveSelf);
    }

    // The pause and photo mode stop game time with the texts frozen mid-rise (the shutter copies the
    // whole screen, so a "+150" would be in the photo): the fade runs on real time.
    [Theory]
    [InlineData(GameState.GameOver, false)]
    [InlineData(GameState.LevelUp, false)]
    [InlineData(GameState.Pause, true)]
    [InlineData(GameState.PhotoMode, true)]
    public void An_open_chain_fades_out_with_the_run_and_back_in_when_it_goes_on(GameState screen, bool timeStopped)
    {
        var panel = messages.GetComponent<UIPanel>()!;
        Chain(100, 100, 1);
        messages.SpawnMessage("Balloon pop", 150, true, false);
        var popup = Message(1);
        Seconds(0.5f);
        Assert.Equal(1f, panel.alpha);
        GameStateManager.currentGameState = screen;
        // Stopping game time before the wait shows that the fade does not depend on it. The
        // finally block restores the static scale even when an assertion throws, or later tests
        // would stand still.
        if (timeStopped) Time.TimeScale = 0f;
        try
        {
            float y = Y(popup);
            Seconds(1f);
            Assert.Equal(0f, panel.alpha);
            Assert.Equal(0f, popup.label!.panel!.FinalAlpha);
            Assert.True(messages.chainTotal.obj!.ActiveSelf, "the total itself is left as the chain has it");
            if (timeStopped) Assert.True(popup.thisObj!.ActiveSelf && Y(popup) == y, "the popup waits, frozen, under the faded panel");
        }
        finally { Time.TimeScale = 1f; }
        GameStateManager.currentGameState = GameState.Gameplay;
        Seconds(1f);
        Assert.Equal(1f, panel.alpha);
    }
}
