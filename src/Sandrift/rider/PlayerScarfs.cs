using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>
/// The rider's scarves. While <see cref="autoLength"/> is on the length follows the boost level: it
/// grows to a new level's mark with a blend that speeds up and glows while it grows, then shrinks
/// slowly (faster the longer it is), and each time it passes below the current level's mark the
/// board loses a level. The length is also the wingsuit's charge. Lives on an object of its own:
/// claiming the scarf's glow slot frees every other slot its object holds.
/// </summary>
public class PlayerScarfs : Singleton<PlayerScarfs>
{
    /// <summary>The length follows the boost; the intro dive switches it off and sets the length itself.</summary>
    public bool autoLength = true;
    /// <summary>The visible length, 0..1 of the full scarf.</summary>
    public float scarfLengthScale;
    /// <summary>Length lost per second at the shortest scarf (three times that at full length).</summary>
    public float scarfDepletionSpeed = 0.02f;
    public float scarfLengthTimer;
    public float scarfTargetLength;
    public int scarfPrevBoostLevel;
    public float scarfNextDropLength;
    public bool scarfGrowing;
    public Color scarfGlowColor = Color.White;
    public MovementSnowboard? player;
    [NonSerialized] public PlayerColor.ColorRequest? colorRequest;
    /// <summary>The rider's scarf lines, all drawn at <see cref="scarfLengthScale"/>.</summary>
    public List<ScarfCustomLine> scarfs = new();
    /// <summary>The extra scarf shown while the coin doubler is owned.</summary>
    public GameObject? coinDoublerScarf;

    protected override void Start()
    {
        var rider = Player.Instance;
        if (player == null && rider) player = rider!.snowboard;
        var glow = PlayerColor.Instance;
        if (glow) colorRequest = glow!.MakeRequest(gameObject, PlayerColor.ScarfSlot);
        if (colorRequest != null) colorRequest.color = scarfGlowColor;
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;
        if (autoLength && player != null)
        {
            int level = player.currentBoostLevel;
            float total = player.boostLevelsTotal > 0 ? player.boostLevelsTotal : 1f;
            if (level != scarfPrevBoostLevel)
            {
                if (level > scarfPrevBoostLevel) scarfGrowing = true;
                scarfTargetLength = level / total;
                scarfPrevBoostLevel = level;
                scarfNextDropLength = (level - 1) / total;
            }
            float factor;
            if (scarfLengthScale != scarfTargetLength && scarfGrowing)
            {
                scarfLengthTimer += dt * 0.5f;
                factor = scarfLengthTimer;
            }
            else
            {
                scarfLengthTimer = 0f;
                scarfGrowing = false;
                if (scarfTargetLength > 0f)
                {
                    scarfTargetLength -= dt * scarfDepletionSpeed * (2f * scarfLengthScale + 1f);
                    if (scarfTargetLength < scarfNextDropLength) player.DecreaseBoostLevel(1);
                }
                factor = 3f * dt;
            }
            scarfLengthScale = Mathx.Lerp(scarfLengthScale, scarfTargetLength, factor);
            if (colorRequest != null) colorRequest.scale = scarfGrowing ? scarfLengthScale : 0f;
        }
        else if (colorRequest != null) colorRequest.scale = 0f;

        for (int i = 0; i < scarfs.Count; i++)
        {
            var s = scarfs[i];
            if (s) s.lengthScale = scarfLengthScale;
        }
    }
}
