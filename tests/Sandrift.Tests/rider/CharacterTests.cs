/*
 * Checks how the rider's state picks the rig's head and body, how the character manager chooses,
 * shows and saves a character, and how anchors are looked up. Build assembles a manager with six
 * rigs under an inactive root and activates it once everything is wired; running the host then
 * lets the manager take up the saved character. The tests read the outcome from the rigs, the two
 * shared materials, the animator and the profile. Texture checks compare object identity, which
 * tells a texture still held by the loader from one released and loaded again.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Startup;
using HeadState = Sandrift.Rider.CharacterManager.HeadState;
using BodyState = Sandrift.Rider.CharacterManager.BodyState;
using State = Sandrift.Rider.Player.PlayerState;

namespace Sandrift.Tests.Rider;

public class CharacterTests : StartupFixture
{
    /// <summary>
    /// The number splits boarding into crouch bands whose upper edges belong to the band: exactly
    /// 4/12 is already Crouch2 and only more than that, as 0.34, is Crouch1 with a blink. Below
    /// zero the head turns happy when boarding, grinding or jumping, but a flip blinks even at −1.
    /// The last two arguments of StatesFor are the current head and body, which the final three
    /// states hand back as they are.
    /// </summary>
    [Theory]
    [InlineData(State.sitting, 0.5f, HeadState.Normal, BodyState.Sitting)]
    [InlineData(State.boarding, 0.34f, HeadState.Blink, BodyState.Crouch1)]
    [InlineData(State.boarding, 4f / 12f, HeadState.Normal, BodyState.Crouch2)]
    [InlineData(State.boarding, 3f / 12f, HeadState.Normal, BodyState.Crouch3)]
    [InlineData(State.boarding, 2f / 12f, HeadState.Normal, BodyState.Crouch4)]
    [InlineData(State.boarding, 1f / 12f, HeadState.Normal, BodyState.Boarding)]
    [InlineData(State.boarding, -0.2f, HeadState.Happy, BodyState.Boarding)]
    [InlineData(State.grinding, -0.1f, HeadState.Happy, BodyState.Grinding)]
    [InlineData(State.jumping, -0.1f, HeadState.Happy, BodyState.Jumping)]
    [InlineData(State.jumping, 0.1f, HeadState.Normal, BodyState.Jumping)]
    [InlineData(State.flipping, -1f, HeadState.Blink, BodyState.Flipping)]
    [InlineData(State.falling, 0f, HeadState.Scared, BodyState.Falling)]
    [InlineData(State.wingsuit, 0f, HeadState.Wingsuit, BodyState.Wingsuit)]
    [InlineData(State.wallriding, 0f, HeadState.Blink, BodyState.Wallriding)]
    [InlineData(State.freefalling, 0f, HeadState.Scared, BodyState.Grinding)] // unchanged
    [InlineData(State.resetting, 0f, HeadState.Scared, BodyState.Grinding)]
    [InlineData(State.floating, 0f, HeadState.Scared, BodyState.Grinding)]
    public void The_rider_state_and_its_stance_give_the_rig_s_head_and_body(State state, float a, HeadState head, BodyState body) =>
        Assert.Equal((head, body), CharacterManager.StatesFor(state, a, HeadState.Scared, BodyState.Grinding));

    /// <summary>
    /// Keeps what Build makes within a test's reach. The manager is given these same two materials,
    /// so its texture changes can be read here.
    /// </summary>
    sealed class Rigs
    {
        public CharacterManager manager = null!;
        public Material glow = new("Sandrift/SpriteGlow"), scarf = new("Sandrift/Sprite");
        public StatsManager stats = null!;
    }

    /// <summary>
    /// The saved number goes into the profile unchecked, so a test can pass one that matches no
    /// character.
    /// </summary>
    static Rigs Build(int saved)
    {
        // The texture paths compared in the tests lie under the HD folder, so the mode is set
        // before the manager loads anything.
        Sandrift.Rendering.GraphicsManager.currentResolutionMode = Sandrift.Rendering.GraphicsManager.ResolutionMode.HD;
        var r = new Rigs();
        r.stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        r.stats.statsProfile.savedCharacter = saved;
        var root = new GameObject("Rider");
        // While the root is inactive the components added below do not wake up; they do so when it
        // is activated at the end, with materials, rigs and stats in place.
        root.SetActive(false);
        r.manager = root.AddComponent<CharacterManager>();
        r.manager.playerMaterial = r.glow;
        r.manager.scarfMaterial = r.scarf;
        r.manager.characters = new Character[6];
        var graph = AssetDatabase.Load<AnimationGraph>("animation/RiderRig");
        foreach (var type in Enum.GetValues<Character.Type>())
        {
            var rig = new GameObject(type.ToString());
            rig.transform.SetParent(root.transform, false);
            var animator = rig.AddComponent<Animator>();
            animator.graph = graph;
            var c = rig.AddComponent<Character>();
            c.animator = animator;
            c.characterStats = CharacterStats.Load(type);
            // An inactive renderer still follows the switch.
            var hidden = new GameObject("Hidden Mesh");
            hidden.SetActive(false);
            hidden.transform.SetParent(rig.transform, false);
            hidden.AddComponent<MeshRenderer>();
            // The enum value is the rig's index, so the types must run from 0 to 5 to fit the six
            // slots.
            r.manager.characters[(int)type] = c;
        }
        root.SetActive(true);
        return r;
    }

    [Fact]
    public void At_start_the_profile_s_character_rides_and_only_its_rig_shows()
    {
        var r = Build((int)Character.Type.Vesk);
        host.Run(2);
        Assert.Equal(Character.Type.Vesk, r.manager.currentCharacter);
        // Vesk has index 3, so that rig alone is active with its renderer enabled. The lookup
        // passes true to reach the hidden mesh, whose own object stays inactive.
        for (int i = 0; i < 6; i++)
        {
            var rig = r.manager.characters[i];
            Assert.Equal(i == 3, rig.gameObject.ActiveSelf);
            Assert.Equal(i == 3, rig.GetComponentInChildren<MeshRenderer>(true)!.enabled);
        }
        Assert.Same(CharacterStats.Load(Character.Type.Vesk), CharacterManager.CurrentStats);
        Assert.Same(Texture2D.Load("AssetPackages/HD/Player/Vesk/VeskGlow"), r.glow.GetTexture("_GlowTex"));
        Assert.Same(Texture2D.Load("AssetPackages/HD/Player/Vesk/VeskScarf"), r.scarf.mainTexture);
        Assert.Equal(WrapMode.Repeat, r.scarf.mainTexture!.wrapMode);
    }

    /// <summary>
    /// Covers one past the last of the six rigs, one below the first, and the largest int. In each
    /// case the profile is rewritten to 0 and the warning names the rejected number.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_saved_character_outside_the_list_rides_as_Teko_with_a_warning(int saved)
    {
        var r = Build(saved);
        host.Run(1);
        Assert.Equal(Character.Type.Teko, r.manager.currentCharacter);
        Assert.Equal(0, r.stats.statsProfile.savedCharacter);
        Assert.True(log.Contains("[CharacterManager] Profile savedCharacter " + saved, LogLevel.Warning));
    }

    [Fact]
    public void Re_choosing_the_character_keeps_its_live_textures_and_resets_its_animator()
    {
        var r = Build(0);
        host.Run(2);
        var glow = r.glow.GetTexture("_GlowTex");
        var animator = r.manager.animator!;
        animator.SetBool("Sitting", false);
        animator.SetBool("Jumping", true);
        // The first step lets the animator leave sitting for the jump; the second carries the jump
        // past 0.4 of its length, so that a restart can be told from plain continuation.
        animator.Update(0.1f);
        animator.Update(0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jumping"));
        Assert.True(animator.GetCurrentStateInfo(0).normalizedTime > 0.4f);

        // Assigning the character already in use still resets the animator, but must not release
        // the textures, which the materials go on using.
        r.manager.currentCharacter = Character.Type.Teko;
        Assert.Same(glow, r.glow.GetTexture("_GlowTex"));
        // Still the loader's live copy: it was not unloaded under the material.
        Assert.Same(glow, Texture2D.Load("AssetPackages/HD/Player/Teko/TekoGlow"));
        // Back through "Reset": the jump starts over.
        var info = animator.GetCurrentStateInfo(0);
        // Accepts either side of the return: still in Reset, or already in the next state with
        // hardly any time played.
        Assert.True(info.IsName("Reset") || info.normalizedTime < 0.01f);

        // A different character's textures replace and release the old ones.
        r.manager.currentCharacter = Character.Type.Kivo;
        Assert.NotSame(glow, r.glow.GetTexture("_GlowTex"));
        // Loading the old path now gives a new object, which shows that the loader had let go of
        // the first one.
        Assert.NotSame(glow, Texture2D.Load("AssetPackages/HD/Player/Teko/TekoGlow"));
        Assert.Equal((int)Character.Type.Kivo, r.stats.statsProfile.savedCharacter);
    }

    [Fact]
    public void The_anchors_singleton_stays_the_first_one_looked_up_and_unknown_anchors_are_none()
    {
        var first = new GameObject("A").AddComponent<CharacterAnchors>();
        first.back = new GameObject("Back").transform;
        // This first read fixes the singleton before the second object exists, so adding B cannot
        // replace it.
        Assert.Same(first, CharacterAnchors.Instance);
        new GameObject("B").AddComponent<CharacterAnchors>();
        Assert.Same(first, CharacterAnchors.Instance);
        Assert.Same(first.back, first.GetAnchor(CharacterAnchors.Anchor.Back));
        // Values above and below the known anchors give null instead of throwing.
        Assert.Null(first.GetAnchor((CharacterAnchors.Anchor)9));
        Assert.Null(first.GetAnchor((CharacterAnchors.Anchor)(-1)));
    }
}
