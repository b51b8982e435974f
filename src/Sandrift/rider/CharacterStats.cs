using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine.Assets;

namespace Sandrift.Rider;

/// <summary>
/// One character's handling and looks (assets/characters/NAME.json). Read-only at run time; the
/// field initialisers are the values a character gets when its file leaves a field out.
/// </summary>
public class CharacterStats : DataAsset
{
    /// <summary>Where the characters' files live, one per <see cref="Character.Type"/> name.</summary>
    public const string AssetFolder = "characters/";

    /// <summary>Stats of a character whose file is missing: every default.</summary>
    public static readonly CharacterStats Defaults = new() { name = "Defaults" };

    /// <summary>Text key of the character's name.</summary>
    public string localised_name = "";
    /// <summary>Folder and file name of its textures.</summary>
    public string id = "";
    /// <summary>Picks the male or female wording of the unlock texts.</summary>
    public Character.Sex sex;
    /// <summary>Portrait and badge sprites of the Menu atlas.</summary>
    public string profileSpriteName = "";
    public string badgeSpriteName = "";
    /// <summary>Goal level shown for the character in the release and the press goal list.</summary>
    public int unlockLevelRelease;
    public int unlockLevelPress;
    /// <summary>Completed for the character by the achievements.</summary>
    public Sandrift.Progress.Achievement? unlockAchievement;
    /// <summary>Text key of the level-up screen's text.</summary>
    public string description = "";
    /// <summary>The rider particle anchor sits this far below the rider, plus 0.1.</summary>
    public float playerScale = 1f;
    public float scarfThickness = 0.1f;
    public Vector3 sonicBoomPosition;
    public Vector3 sonicBoomSize = Vector3.One;
    public Vector3 sonicBoomWingsuitPosition;
    public Vector3 sonicBoomWingsuitSize = Vector3.One;

    /// <summary>Speed floor and ceiling, metres per second.</summary>
    public MinMaxFloat speedLimit = new(20f, 60f);
    /// <summary>Easing rate of the boarding speed towards its target, per second.</summary>
    public float accelerationSpeed = 0.8f;
    /// <summary>Share of the slope's momentum the board takes on.</summary>
    public float hillMomentumFactor = 1f;
    /// <summary>Sonic-boom duration range, seconds.</summary>
    public MinMaxFloat sonicBoomTime = new(0.8f, 2f);
    /// <summary>Boost duration range, seconds.</summary>
    public MinMaxFloat boostTime = new(0f, 2f);
    public float boostOffset;
    public float gravityScale = 1f;
    /// <summary>Take-off speed of a jump, metres per second.</summary>
    public float jumpStrength = 16f;
    public bool canDoubleJump;
    public float doubleJumpStrength = 16f;
    /// <summary>Flip rate as a factor on half a turn per second.</summary>
    public float backflipSpeed = 0.9f;
    /// <summary>Rate at which the board turns back to face its flight.</summary>
    public float unwindSpeed = 1f;
    /// <summary>Landing tolerance: largest board-to-surface angle, degrees, not included.</summary>
    public int landingTargetSize = 50;
    public float defaultAirDrag = 0.5f;
    public float flippingAirDrag = 0.3f;
    public float wallrideJumpFactor = 1f;
    public float wallrideUpwardsForceFactor = 1f;

    /// <summary>The press list's level while the goal manager runs the press list, else the release list's.</summary>
    public int unlockLevel
    {
        get
        {
            var goals = Sandrift.Progress.GoalManager.Instance;
            return goals && goals!.goalListType == Sandrift.Progress.GoalManager.GoalListType.Press ? unlockLevelPress : unlockLevelRelease;
        }
    }

    /// <summary>The character's file, or the defaults when it is missing or unreadable (the asset database logs which).</summary>
    public static CharacterStats Load(Character.Type type) =>
        AssetDatabase.Load<CharacterStats>(AssetFolder + type) ?? Defaults;
}
