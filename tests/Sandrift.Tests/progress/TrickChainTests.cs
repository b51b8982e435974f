/*
 * Plays short trick scripts against the score manager and checks the run score, the landing
 * announcements, the sounds, the rider's pulse and the calls made to the message column. Points
 * earned in the air or forced into the chain stay open, and banking multiplies their sum by the
 * chain multiplier and adds it to the run score. Tricks on the ground and events score at once.
 * The constructor hooks the static callbacks of ScoreManager and starts the message column, after
 * which Play drives both through one script. Later tests cover missing managers, a full message
 * pool and the shipped score events.
 */
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Call = Sandrift.Progress.ScoreMessageManager.Call;

namespace Sandrift.Tests.Progress;

/// <summary>
/// Chains played as scripts of steps, and what the score manager tells the message column and the
/// rider on the way. Steps: "air:N" (a trick of N points in the air), "ground:N", "kicker:N" (on
/// the ground, forced into the chain), "event:N" and "silent:N" (in the air), "bank" (clean
/// landing), "crash" (a crash landing, which leaves the multiplier at 1 as the landing code does).
/// </summary>
public class TrickChainTests : ProgressFixture
{
    /// <summary>
    /// One entry per trickLanded call: whether the landing succeeded, the multiplier and the points
    /// paid out.
    /// </summary>
    readonly List<(bool, int, int)> landings = new();
    readonly ScoreMessageManager messages;
    bool airborne = true;

    public TrickChainTests()
    {
        ScoreManager.trickLanded += (s, m, p) => landings.Add((s, m, p));
        // The lambda reads the airborne field on each call, so changing the field is enough to
        // move the rider between ground and air.
        ScoreManager.riderIsBoarding = () => !airborne;
        messages = new GameObject("ScoreMessages").AddComponent<ScoreMessageManager>();
        messages.recordCalls = true;
        host.Run(1); // the column makes its pool on start
        // Forgets whatever start-up recorded, so that tests see only the calls they cause.
        messages.calls.Clear();
    }

    int Play(string script)
    {
        // Stays -1 when the script has no bank step, which keeps "never banked" apart from a bank
        // that returned 0.
        int returned = -1;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            int points = parts.Length > 1 ? int.Parse(parts[1]) : 0;
            // Set before the step runs, because the score manager asks for it while handling the
            // trick.
            airborne = parts[0] != "ground" && parts[0] != "kicker";
            switch (parts[0])
            {
                case "air":
                case "ground": score.TriggerScoreEvent(Trick(points)); break;
                case "kicker": score.TriggerScoreEvent(Trick(points), forceChain: true); break;
                case "event": score.TriggerScoreEvent(Trick(points, ScoreEvent.Type.Event)); break;
                case "silent": score.TriggerScoreEvent(Trick(points, ScoreEvent.Type.Silent)); break;
                case "bank": returned = score.BankChainScore(); break;
                case "crash":
                    score.LoseChainScore();
                    // The multiplier of 1 carries into the next chain: a single 100-point trick
                    // after a crash raises it to 2 and banks 200.
                    score.currentChainMultiplier = 1;
                    break;
                default: throw new ArgumentException(step);
            }
        }
        return returned;
    }

    /// <summary>
    /// The first script banks (100 + 200 + 300) × 3 = 1800. A bank with no open points still
    /// announces a successful landing, but with zeros and no sound. In "air:100 event:250" only the
    /// event reaches the run score, since the 100 is still waiting in the open chain.
    /// </summary>
    [Theory]
    // script, run score, bank's answer (-1: no bank), last landing, landing sound (or none)
    [InlineData("air:100 air:200 air:300 bank", 1800, 3, "True,3,1800", "gameplay_feedback_trick_land_large")]
    [InlineData("air:100 bank", 100, 1, "True,1,100", "gameplay_feedback_trick_land_small")]
    [InlineData("air:100 air:100 bank", 400, 2, "True,2,400", "gameplay_feedback_trick_land_small")]
    [InlineData("ground:50", 50, -1, "", "")]
    [InlineData("kicker:70 bank", 70, 1, "True,1,70", "gameplay_feedback_trick_land_small")]
    [InlineData("air:500 crash", 0, -1, "False,0,0", "")]
    [InlineData("air:500 crash air:100 bank", 200, 2, "True,2,200", "gameplay_feedback_trick_land_small")]
    [InlineData("bank", 0, 0, "True,0,0", "")]
    [InlineData("air:0 bank", 0, 0, "True,0,0", "")]
    [InlineData("air:100 event:250", 250, -1, "", "")]
    [InlineData("air:100 silent:999 bank", 100, 1, "True,1,100", "gameplay_feedback_trick_land_small")]
    public void ChainsBankAndCrashAsPlayed(string script, int runScore, int banked, string landing, string sound)
    {
        int returned = Play(script);

        Assert.Equal(runScore, score.currentScore);
        Assert.Equal(banked, returned);
        // Only the last landing counts, so a crash followed by a bank is judged by the bank. The
        // tuple prints as "(True, 3, 1800)" and is stripped to the form used in the data.
        Assert.Equal(landing, landings.Count == 0 ? "" : landings[^1].ToString().Trim('(', ')').Replace(" ", ""));
        // Checks both sounds each time, so an empty expectation means that neither was played.
        foreach (var s in new[] { "gameplay_feedback_trick_land_small", "gameplay_feedback_trick_land_large" })
            Assert.Equal(s == sound ? 1 : 0, audio.Count("PostEvent", s));
    }

    [Fact]
    public void AZeroPointTrickRaisesTheMultiplierButOpensNoChain()
    {
        Play("air:0");
        Assert.Equal(1, score.currentChainMultiplier);
        Assert.Equal(0, score.BankChainScore());
        // A bank that pays nothing does not reset the multiplier, unlike one that pays points.
        Assert.Equal(1, score.currentChainMultiplier); // nothing banked, so the multiplier keeps its value
    }

    [Theory]
    // step, zen, expected message ("" for none): text|score|single
    [InlineData("air:100", false, "trick_x|100|False")]
    [InlineData("ground:50", false, "trick_x|50|True")]
    [InlineData("kicker:70", false, "trick_x|70|False")]
    [InlineData("event:250", false, "trick_x|250|True")]
    [InlineData("silent:10", false, "")]
    [InlineData("air:100", true, "")]
    [InlineData("event:250", true, "")]
    public void EachScoredTrickShowsOneMessageOutsideZen(string step, bool zen, string expected)
    {
        SetZenMode(zen);
        var parts = step.Split(':');
        // Air, ground and kicker are all plain tricks; what tells them apart is the airborne field
        // and the force flag passed below.
        var e = Trick(int.Parse(parts[1]), parts[0] switch { "event" => ScoreEvent.Type.Event, "silent" => ScoreEvent.Type.Silent, _ => ScoreEvent.Type.Trick });
        e.eventMessage = "trick_x";
        airborne = parts[0] != "ground" && parts[0] != "kicker";
        score.TriggerScoreEvent(e, parts[0] == "kicker");

        // The first flag of a SpawnMessage call is the "single" column of the data: true for
        // points scored at once, false for a trick that joins a chain.
        var spawned = messages.calls.Where(c => c.method == "SpawnMessage").Select(c => $"{c.text}|{c.score}|{c.first}").ToArray();
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, spawned);
        Assert.All(messages.calls.Where(c => c.method == "SpawnMessage"), c => Assert.False(c.second)); // never event style
    }

    [Fact]
    public void BankingSlidesTheTotalOutShowingTheBankedScoreBeforeThePointsClear()
    {
        Play("air:100 air:200 air:300");
        Assert.Equal(3, messages.activeMessageCount);
        // Clears the calls of the three tricks, leaving only what the bank itself triggers.
        messages.calls.Clear();

        Play("bank");

        Assert.Equal(new[] { new Call("HideTotal", "", 0, true, false), new Call("AnimateListCollapse", "", 0, true, false) }, messages.calls);
        // 600 × 3, so the label was given the banked total while the points were still there.
        // Clearing them first would lose the number that slides out.
        Assert.Equal("1,800", messages.chainTotalLabel);
        Assert.Equal(0, messages.activeMessageCount);
    }

    [Fact]
    public void A_chain_total_counting_up_step_by_step_shows_each_total_and_allocates_nothing()
    {
        // Recording appends to a list, which would allocate and spoil the measurement.
        messages.recordCalls = false;
        var skim = Trick(50);
        skim.scoreIncrementValue = 25;
        Play("air:100");
        score.TriggerScoreEvent(skim);
        // These five calls absorb one-time allocations before counting starts, but still add
        // points: 5 + 40 = 45 increments in the expected total.
        for (int i = 0; i < 5; i++) score.IncrementScoreEvent(skim); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) score.IncrementScoreEvent(skim);
        // Read before the assertions, because formatting the expected text allocates too. The
        // result is 100 + 50 + 1125 = 1275 at × 2.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((100 + 50 + 45 * 25).ToString("n0") + " × 2", messages.chainTotalLabel);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void ACrashDropsTheListOnlyWhenPointsWereOpen()
    {
        Play("air:500");
        messages.calls.Clear();
        Play("crash");
        // The flag is false here where a bank passes true, which is how the column tells a lost
        // chain from a banked one.
        Assert.Equal(new[] { new Call("HideTotal", "", 0, false, false), new Call("AnimateListCollapse", "", 0, false, false) }, messages.calls);
        Assert.Equal(0, messages.activeMessageCount);

        messages.calls.Clear();
        // With no points open, the total and the list must be left alone.
        score.LoseChainScore(); // nothing open
        Assert.Empty(messages.calls);
        Assert.Equal((false, 0, 0), landings[^1]);
    }

    [Fact]
    public void IncrementsGrowTheChainAndRefreshTheTotalInPlaceEvenInZen()
    {
        var grind = new ScoreEvent { scoreValue = 50, scoreIncrementValue = 10, pulse = false };
        score.TriggerScoreEvent(grind);
        // Zen mode goes on only after the grind has opened its chain; it suppresses new messages
        // but not the refresh of a total.
        SetZenMode(true);
        messages.calls.Clear();

        score.IncrementScoreEvent(grind);
        score.IncrementScoreEvent(grind);
        // A null event is ignored: it adds no points and no call, hence 50 + 10 + 10 = 70 and two
        // updates.
        score.IncrementScoreEvent(null);

        Assert.Equal(70, score.currentTrickPoints);
        Assert.Equal(new[] { new Call("UpdateChainTotal", "", 0, false, false), new Call("UpdateChainTotal", "", 0, false, false) }, messages.calls);
    }

    [Theory]
    [InlineData(ScoreEvent.Type.Trick, true, true, true)]
    [InlineData(ScoreEvent.Type.Trick, true, false, true)]
    [InlineData(ScoreEvent.Type.Trick, false, true, false)]
    [InlineData(ScoreEvent.Type.Event, true, true, false)]
    [InlineData(ScoreEvent.Type.Silent, true, true, false)]
    public void OnlyATrickWithPulseSetPulsesTheRider(ScoreEvent.Type type, bool pulse, bool inAir, bool pulses)
    {
        var player = new GameObject("Rider").AddComponent<Player>();
        var ring = new GameObject("Pulse").AddComponent<Pulse>();
        player.pulse = ring;
        // Replaces the delegate from the constructor, so this test follows inAir and not the
        // airborne field. The second data row shows that a trick pulses on the ground as well.
        ScoreManager.riderIsBoarding = () => !inAir;

        score.TriggerScoreEvent(new ScoreEvent { type = type, pulse = pulse, scoreValue = 100 });

        // A speed of 1 means that the ring was left untouched.
        Assert.Equal(pulses ? 0.3f : 1f, ring.speed);
        if (pulses)
        {
            Assert.Equal(5f, ring.size.min.X);
            Assert.Equal(0f, ring.size.max.X);
        }
    }

    [Fact]
    public void ASceneLoadClearsTheScoreAndTheListBeforeAnnouncingIt()
    {
        // Leaves both a banked 300 and an open 100 behind, so that the reset has run score, trick
        // points and multiplier to clear.
        Play("air:300 bank air:100");
        messages.calls.Clear();
        // Starting at -1 makes the test fail if the event is never raised.
        int scoreHeard = -1;
        int callsHeard = -1;
        // The values are captured inside the handler because the order matters: listeners must
        // already find the score at zero and the column reset. Checked after the load, a late
        // reset would go unnoticed.
        ScoreManager.resetDataOnLevelChange += () =>
        {
            scoreHeard = score.currentScore + score.currentTrickPoints + score.currentChainMultiplier + score.finalScore;
            callsHeard = messages.calls.Count;
        };

        score.OnSceneLoaded(default);

        Assert.Equal(0, scoreHeard);
        Assert.Equal(1, callsHeard);
        Assert.Equal("Reset", messages.calls[0].method);
    }

    [Fact]
    public void WithoutAMessageColumnASceneLoadStillClearsTheRunScore()
    {
        EngineObject.DestroyImmediate(messages.gameObject);
        // Ground points go straight to the run score, so there is something to clear without a
        // bank.
        Play("ground:400");
        score.OnSceneLoaded(default);
        Assert.Equal(0, score.currentScore);
    }

    [Fact]
    public void WithoutAStatisticsManagerABankStillScoresAndSaysOnceThatRecordsAreDropped()
    {
        EngineObject.DestroyImmediate(stats.gameObject);
        Assert.Equal(2, Play("air:100 air:100 bank"));
        Play("air:100 bank");
        // 200 × 2 = 400 from the first chain plus 100 × 1 from the second, which shows that a
        // paying bank also restarts the multiplier.
        Assert.Equal(500, score.currentScore);
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("No statistics manager")));
    }

    [Fact]
    public void TheChainColumnPrefixesLaterTricksAndTheTotalCountsThem()
    {
        var totals = new List<string>();
        foreach (int points in new[] { 100, 200, 300 })
        {
            score.TriggerScoreEvent(new ScoreEvent { scoreValue = points, eventMessage = "trick_" + points, pulse = false });
            totals.Add(messages.chainTotalLabel);
        }
        var shown = new List<string>();
        messages.ActiveTexts(shown);
        Assert.Equal(new[] { "trick_100", "+ trick_200", "+ trick_300" }, shown);
        // The label shows the plain sum beside the multiplier, not their product, and leaves the
        // multiplier out while it is 1.
        Assert.Equal(new[] { "100", "300 × 2", "600 × 3" }, totals);
    }

    [Fact]
    public void AFullMessagePoolSkipsTheMessageButNotTheScore()
    {
        // One trick more than the pool of 20 can show. The last gets no message, yet its points
        // count: 21 × 10 = 210.
        for (int i = 0; i < 21; i++) Play("air:10");
        var shown = new List<string>();
        Assert.Equal(20, messages.ActiveTexts(shown));
        Assert.Equal(210, score.currentTrickPoints);
        Assert.Equal(20, messages.poolSize);
    }

    [Fact]
    public void TheShippedScoreEventsHaveUniqueIdsAndMessageKeys()
    {
        // Loads the shipped template instead of the fixture's score manager, so these checks guard
        // the real data.
        var template = AssetDatabase.Load<GameObject>("templates/managers/ScoreManager");
        Assert.NotNull(template);
        var events = template!.GetComponent<ScoreManager>()!.scoreEvents;
        // Assert.All passes on an empty list, so this minimum keeps the checks below from
        // succeeding on nothing.
        Assert.True(events.Count > 40);
        Assert.All(events, e => Assert.NotNull(e));
        Assert.Equal(events.Count, events.Select(e => e.id).Distinct().Count());
        // The message key is derived from the id, so renaming an event means changing both.
        Assert.All(events, e => Assert.Equal("trick_" + e.id, e.eventMessage));
        // An event that groups sub-tricks must be silent, so it spawns no message of its own.
        Assert.All(events.Where(e => e.subTricks.Count > 0), g => Assert.Equal(ScoreEvent.Type.Silent, g.type));

        // The rider's holders take events from the same list.
        var rider = AssetDatabase.Load<GameObject>("templates/rider/Rider")!;
        var board = rider.GetComponent<MovementSnowboard>()!;
        var player = rider.GetComponent<Player>()!;
        var held = new[]
        {
            board.rampKickerScoreEvent, board.proxBackflipScoreEvent, board.backflipScoreEvent, board.doubleBackflipScoreEvent,
            board.tripleBackflipScoreEvent, board.quadrupleBackflipScoreEvent,
            board.grindBoostScoreEvent, board.kissTheRailScoreEvent, board.wallrideJumpScoreEvent, board.wallrideBoostScoreEvent,
            player.poolDiveScoreEvent, player.chasmJumpScoreEvent, player.activateWingsuitScoreEvent,
        };
        // An event held by the rider but absent from the list would escape the id and message
        // checks above.
        Assert.All(held, e => Assert.Contains(e, events));
        // Strictly more than two singles: if a backflip were worth 100, a double worth 200 would
        // fail.
        Assert.True(board.doubleBackflipScoreEvent!.scoreValue > 2 * board.backflipScoreEvent!.scoreValue);
        Assert.True(board.proxBackflipScoreEvent!.scoreValue > board.backflipScoreEvent.scoreValue);
    }
}
