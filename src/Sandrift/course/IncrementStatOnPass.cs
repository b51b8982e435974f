using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// Counts the rider passing one x position (the detector's x − <see cref="offset"/>) in one of the
/// required states; a pass in another state is counted later, once the rider is in one.
/// </summary>
public class IncrementStatOnPass : ScriptBehaviour
{
    /// <summary>Rider states in which the pass counts; empty accepts every state.</summary>
    public List<Player.PlayerState> requiredStates = new() { Player.PlayerState.flipping, Player.PlayerState.jumping };
    public float offset;
    public StatValue? stat;
    public ScoreEvent? scoreEvent;
    [NonSerialized] public bool triggered;
    [NonSerialized] public Transform? player;
    [NonSerialized] public Transform? thisTrans;

    Player? rider;

    protected override void Awake()
    {
        if (!thisTrans) thisTrans = transform;
        FindRider();
    }

    protected override void OnEnable() => triggered = false;

    bool FindRider() => RiderLookup.Refresh(ref rider, ref player);

    protected override void Update()
    {
        if (triggered || !FindRider()) return;
        if (!(thisTrans!.Position.X - offset < player!.Position.X)) return;
        if (requiredStates.Count > 0 && !requiredStates.Contains(rider!.currentPlayerState)) return;
        triggered = true;
        ItemRewards.AddStat(stat);
        ItemRewards.FireScoreEvent(scoreEvent);
    }
}
