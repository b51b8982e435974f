using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// Counts the rider passing over its item: a box from the item's position reaching
/// <see cref="width"/> and <see cref="height"/> up and ahead. The jump counts at once or only when
/// the rider lands cleanly afterwards.
/// </summary>
public class ItemJumpDetect : ScriptBehaviour
{
    public enum Type { Landing = 0, Trigger = 1 }

    /// <summary>Rider states in which a pass counts.</summary>
    public List<Player.PlayerState> requiredStates = new() { Player.PlayerState.flipping, Player.PlayerState.jumping };
    public float width = 5f;
    public float height = 20f;
    public StatValue? jumpStat;
    public StatValue? passedOverStat;
    /// <summary>Fire <see cref="passedOverScoreEvent"/> instead of counting the pass.</summary>
    public bool overrideStatWithScoreEvent;
    public ScoreEvent? passedOverScoreEvent;
    public Type statRewardType = Type.Landing;
    /// <summary>The pass was counted since the last enable.</summary>
    [NonSerialized] public bool triggered;
    /// <summary>Passes waiting for the landing verdict.</summary>
    [NonSerialized] public int timesJumped;
    [NonSerialized] public Transform? player;
    [NonSerialized] public Transform? thisTrans;

    Player? rider;
    Player.LandingCheckEvent? landingHandler;

    protected override void Awake()
    {
        if (!thisTrans) thisTrans = transform;
        FindRider();
        if (statRewardType == Type.Landing)
        {
            landingHandler = Landing;
            Player.landingCheckEvent += landingHandler;
        }
    }

    protected override void OnDestroy()
    {
        if (landingHandler != null) Player.landingCheckEvent -= landingHandler;
        landingHandler = null;
    }

    protected override void OnEnable() => triggered = false;

    bool FindRider() => RiderLookup.Refresh(ref rider, ref player);

    protected override void Update()
    {
        if (triggered || !FindRider()) return;
        var p = thisTrans!.Position;
        var centre = new Vector2(p.X + width / 2f, p.Y + height / 2f);
        var at = player!.Position;
        if (!DistanceUtility.InRectBounds(new Vector2(width, height), centre, new Vector2(at.X, at.Y))) return;
        if (!requiredStates.Contains(rider!.currentPlayerState)) return;
        triggered = true;
        timesJumped++;
        if (overrideStatWithScoreEvent)
        {
            ItemRewards.FireScoreEvent(passedOverScoreEvent);
            return;
        }
        if (statRewardType == Type.Trigger)
        {
            ItemRewards.AddStat(jumpStat, timesJumped);
            timesJumped = 0;
        }
        ItemRewards.AddStat(passedOverStat, 1);
    }

    /// <summary>The rider's landing verdict: a clean landing counts the waiting jumps, a crash drops them.</summary>
    public void Landing(bool success)
    {
        if (success && timesJumped > 0 && enabled) ItemRewards.AddStat(jumpStat, timesJumped);
        timesJumped = 0;
    }
}
