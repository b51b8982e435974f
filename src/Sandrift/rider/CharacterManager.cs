using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// Which character rides. Switching shows only the chosen rig, loads its glow and scarf textures,
/// places scarf and pickaxe on its anchors and stores the choice in the profile; each late frame the
/// rider's state becomes the rig's head and body states and its animation parameters.
/// </summary>
[ExecutionOrder(LateOrder)]
public class CharacterManager : Singleton<CharacterManager>
{
    /// <summary>First of the rider's late steps: the rig's states, then attachments, sprites, scarf, ribbon, sheet upload.</summary>
    public const int LateOrder = 500;

    public enum HeadState { Normal = 0, Blink = 1, Happy = 2, Scared = 3, Wingsuit = 4 }
    public enum BodyState { Boarding = 0, Crouch1 = 1, Crouch2 = 2, Crouch3 = 3, Crouch4 = 4, Jumping = 5, Flipping = 6, Grinding = 7, Falling = 8, Sitting = 9, Wingsuit = 10, Wallriding = 11 }

    public string glowPath = "AssetPackages/{1}/Player/{0}/{0}Glow";
    public string scarfPath = "AssetPackages/{1}/Player/{0}/{0}Scarf";
    public Character.Type _currentCharacter;
    public HeadState _currentHeadState;
    public BodyState _currentBodyState = BodyState.Sitting;
    public Character[] characters = Array.Empty<Character>();
    public Transform? scarfTrans, pickaxeTrans;
    public Player? player;
    public Material? playerMaterial, scarfMaterial;
    public ScarfCustomLine? scarfScript;
    public Transform? particleTrans;
    public Rigidbody2D? playerRigidbody;
    [NonSerialized] public GameObject? pickaxeObj;
    [NonSerialized] public int aJumping, aFlipping, aWingsuit, aGrinding, aFalling, aSitting, aWallrideJump, aWallriding, aStance, aHead;

    static readonly int RandomId = Animator.NameToHash("Random");
    readonly List<MeshRenderer> rendererScratch = new();
    readonly List<RiderPart> partScratch = new();

    /// <summary>The chosen character; writing it switches rigs (even to the one already chosen).</summary>
    public Character.Type currentCharacter
    {
        get => _currentCharacter;
        set => Switch(value);
    }

    /// <summary>The current rig, or none when the manager has no rig for the character.</summary>
    public Character? currentCharacterScript
    {
        get
        {
            int i = (int)_currentCharacter;
            if (i < 0 || i >= characters.Length) return null;
            var c = characters[i];
            return c ? c : null;
        }
    }

    /// <summary>The current rig's stats; every default when it has none.</summary>
    public CharacterStats currentCharacterStats
    {
        get
        {
            var rig = currentCharacterScript;
            return rig != null && rig.characterStats != null ? rig.characterStats : CharacterStats.Defaults;
        }
    }

    public Animator? animator
    {
        get
        {
            var rig = currentCharacterScript;
            return rig != null && rig.animator ? rig.animator : null;
        }
    }

    public HeadState currentHeadState => _currentHeadState;
    public BodyState currentBodyState => _currentBodyState;

    /// <summary>The stats of the character riding now; every default where no manager runs.</summary>
    public static CharacterStats CurrentStats
    {
        get
        {
            var m = Instance;
            return m ? m!.currentCharacterStats : CharacterStats.Defaults;
        }
    }

    /// <summary>The character riding now; <see cref="Character.Type.Teko"/> where no manager runs.</summary>
    public static Character.Type CurrentType
    {
        get
        {
            var m = Instance;
            return m ? m!._currentCharacter : Character.Type.Teko;
        }
    }

    /// <summary>The current rig where a manager runs.</summary>
    public static Character? CurrentRig
    {
        get
        {
            var m = Instance;
            return m ? m!.currentCharacterScript : null;
        }
    }

    public static bool IsCharacterUnlocked(Character.Type type) => true;
    public static int GetUnlockedCharactersCount() => Enum.GetValues<Character.Type>().Length;

    protected override void Awake()
    {
        base.Awake();
        aJumping = Animator.NameToHash("Jumping");
        aFlipping = Animator.NameToHash("Flipping");
        aWingsuit = Animator.NameToHash("Wingsuit");
        aGrinding = Animator.NameToHash("Grinding");
        aFalling = Animator.NameToHash("Falling");
        aSitting = Animator.NameToHash("Sitting");
        aWallrideJump = Animator.NameToHash("WallrideJump");
        aWallriding = Animator.NameToHash("Wallriding");
        aStance = Animator.NameToHash("Stance");
        aHead = Animator.NameToHash("Head");
        if (!player) player = GetComponent<Player>();
        var a = animator;
        if (a) a!.gameObject.SetActive(true);
        StartCoroutine(Randomiser());
    }

    protected override void Start()
    {
        pickaxeObj = pickaxeTrans ? pickaxeTrans!.gameObject : null;
        currentCharacter = SavedCharacter();
    }

    /// <summary>The profile's saved character; one outside the list (a hand-edited or damaged profile) rides as Teko.</summary>
    static Character.Type SavedCharacter()
    {
        var stats = StatsManager.Instance;
        if (!stats) return Character.Type.Teko;
        int saved = stats!.statsProfile.savedCharacter;
        if (saved < 0 || saved > (int)Character.Type.Kivo)
        {
            Log.Warning($"[CharacterManager] Profile savedCharacter {saved} is not a character; riding as Teko", stats);
            return Character.Type.Teko;
        }
        return (Character.Type)saved;
    }

    void Switch(Character.Type v)
    {
        _currentCharacter = v;
        var statsManager = StatsManager.Instance;
        if (statsManager) statsManager!.statsProfile.savedCharacter = (int)v;
        var stats = currentCharacterStats;
        var previousGlow = playerMaterial != null ? playerMaterial.GetTexture("_GlowTex") : null;
        var previousScarf = scarfMaterial != null ? scarfMaterial.mainTexture : null;
        string set = GraphicsManager.currentResolutionMode == GraphicsManager.ResolutionMode.UD ? "UD" : "HD";
        string id = string.IsNullOrEmpty(stats.id) ? v.ToString() : stats.id;
        // A missing texture keeps the one shown; the asset database has named the file.
        var glow = Texture2D.Load(string.Format(glowPath, id, set));
        if (glow != null && playerMaterial != null)
        {
            playerMaterial.SetTexture("_GlowTex", glow);
            if (previousGlow != null && previousGlow != glow) Texture2D.Unload(previousGlow);
        }
        var scarf = Texture2D.Load(string.Format(scarfPath, id, set));
        if (scarf != null && scarfMaterial != null)
        {
            scarf.wrapMode = WrapMode.Repeat;
            scarfMaterial.mainTexture = scarf;
            if (previousScarf != null && previousScarf != scarf) Texture2D.Unload(previousScarf);
        }
        ShowParts(v, id, set);
        for (int i = 0; i < characters.Length; i++)
        {
            var rig = characters[i];
            if (!rig) continue;
            bool on = i == (int)v;
            rig.gameObject.SetActive(on);
            if (on && rig.animator)
            {
                rig.animator!.CrossFade("Reset", 0f);
                rig.animator.Update(0f);
            }
            rendererScratch.Clear();
            rig.GetComponentsInChildren(true, rendererScratch);
            for (int k = 0; k < rendererScratch.Count; k++) rendererScratch[k].enabled = on;
        }
        PositionScarf();
        if (scarfScript) scarfScript!.SetThickness(stats.scarfThickness);
        if (playerRigidbody != null) playerRigidbody.gravityScale = stats.gravityScale;
        PositionPickaxe();
        if (particleTrans)
        {
            var p = particleTrans!.LocalPosition;
            particleTrans.LocalPosition = new Vector3(p.X, -(stats.playerScale + 0.1f), p.Z);
        }
        var sprites = PlayerSprites.Instance;
        if (sprites) sprites!.UseRig(currentCharacterScript);
        if (player)
        {
            var state = GameStateManager.Instance;
            player!.SetUpConsumables(!(state && state!.zenModeActive), false);
        }
        var current = currentCharacterScript;
        if (current != null) current.Init();
    }

    // The rider's sheet draws the chosen character's parts: its part texture on the shared material
    // and each part's frame from the texture set's layout.
    void ShowParts(Character.Type v, string id, string set)
    {
        int i = (int)v;
        if (i < 0 || i >= characters.Length || !characters[i]) return;
        var atlas = Resources.Load<SpriteAtlas>($"AssetPackages/{set}/Textures/Character{id}{set}");
        if (atlas == null || atlas.texture == null) return;
        if (playerMaterial != null) playerMaterial.mainTexture = atlas.texture;
        partScratch.Clear();
        characters[i].GetComponentsInChildren(true, partScratch);
        for (int k = 0; k < partScratch.Count; k++) partScratch[k].Apply(atlas);
    }

    /// <summary>Moves the scarf's root to the neck anchor of the anchors singleton.</summary>
    public void PositionScarf()
    {
        var anchors = CharacterAnchors.Instance;
        if (scarfTrans && anchors && anchors!.neck) scarfTrans!.Position = anchors.neck!.Position;
    }

    /// <summary>Moves the pickaxe to the pickaxe anchor of the anchors singleton.</summary>
    public void PositionPickaxe()
    {
        var anchors = CharacterAnchors.Instance;
        if (pickaxeTrans && anchors && anchors!.pickaxe) pickaxeTrans!.Position = anchors.pickaxe!.Position;
    }

    /// <summary>Re-applies the current character.</summary>
    public void SetStates() => currentCharacter = _currentCharacter;

    /// <summary>Back to Teko, seated, head normal.</summary>
    public void ResetStates()
    {
        currentCharacter = Character.Type.Teko;
        _currentHeadState = HeadState.Normal;
        _currentBodyState = BodyState.Sitting;
    }

    // One wait for every pause of the idle randomiser: a new one each time allocated during the ride.
    readonly WaitForSeconds randomPause = new(0f);

    IEnumerator Randomiser()
    {
        while (true)
        {
            randomPause.seconds = Rng.Range(1f, 3f);
            yield return randomPause;
            var a = animator;
            if (a) a!.SetFloat(RandomId, Rng.Range(0, 3));
        }
    }

    /// <summary>
    /// The rig's head and body for a rider state and boarding acceleration <paramref name="a"/>;
    /// the states that keep the pose return the given ones.
    /// </summary>
    public static (HeadState head, BodyState body) StatesFor(Player.PlayerState state, float a, HeadState head, BodyState body)
    {
        var mood = a < 0f ? HeadState.Happy : HeadState.Normal;
        switch (state)
        {
            case Player.PlayerState.sitting: return (HeadState.Normal, BodyState.Sitting);
            case Player.PlayerState.boarding:
                if (a > 4f / 12f) return (HeadState.Blink, BodyState.Crouch1);
                if (a > 3f / 12f) return (mood, BodyState.Crouch2);
                if (a > 2f / 12f) return (mood, BodyState.Crouch3);
                if (a > 1f / 12f) return (mood, BodyState.Crouch4);
                return (mood, BodyState.Boarding);
            case Player.PlayerState.grinding: return (mood, BodyState.Grinding);
            case Player.PlayerState.jumping: return (mood, BodyState.Jumping);
            case Player.PlayerState.flipping: return (HeadState.Blink, BodyState.Flipping);
            case Player.PlayerState.falling: return (HeadState.Scared, BodyState.Falling);
            case Player.PlayerState.wingsuit: return (HeadState.Wingsuit, BodyState.Wingsuit);
            case Player.PlayerState.wallriding: return (HeadState.Blink, BodyState.Wallriding);
            default: return (head, body);
        }
    }

    protected override void LateUpdate()
    {
        if (!Application.IsPlaying || Time.TimeScale <= 0f || !player) return;
        var p = player!;
        float a = p.currentAccelY;
        (_currentHeadState, _currentBodyState) = StatesFor(p.currentPlayerState, a, _currentHeadState, _currentBodyState);
        var anim = animator;
        if (anim)
        {
            var b = _currentBodyState;
            anim!.SetFloat(aStance, a);
            anim.SetBool(aJumping, b == BodyState.Jumping);
            anim.SetBool(aFlipping, b == BodyState.Flipping);
            anim.SetBool(aWingsuit, b == BodyState.Wingsuit);
            anim.SetBool(aGrinding, b == BodyState.Grinding);
            anim.SetBool(aFalling, b == BodyState.Falling);
            anim.SetBool(aSitting, b == BodyState.Sitting);
            anim.SetBool(aWallriding, b == BodyState.Wallriding);
            anim.SetBool(aWallrideJump, !(p.snowboard != null && p.snowboard.wallrideIsTouching));
            anim.SetFloat(aHead, (float)(int)_currentHeadState);
        }
        var rig = currentCharacterScript;
        var anchors = rig != null ? rig.characterAnchors : null;
        if (anchors == null || !anchors) return;
        if (scarfTrans && anchors.neck) scarfTrans!.Position = anchors.neck!.Position;
        if (pickaxeTrans && anchors.pickaxe) pickaxeTrans!.Position = anchors.pickaxe!.Position;
        var helmet = p.helmetThrow;
        if (helmet && !helmet!.isThrown && anchors.helmet)
        {
            var h = helmet.transform;
            h.Position = anchors.helmet!.Position;
            h.Rotation = anchors.helmet.Rotation;
        }
    }
}
