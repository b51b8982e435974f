using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>One character's rig under the rider: its stats, animator, anchors, hat and wingsuit parts.</summary>
public class Character : ScriptBehaviour
{
    /// <summary>The playable characters, the index of the manager's rigs.</summary>
    public enum Type { Teko, Lirra, Quarn, Vesk, Darnic, Kivo }

    /// <summary>Picks the male or female wording of the unlock texts.</summary>
    public enum Sex { Female = 0, Male = 1 }

    public CharacterStats? characterStats;
    /// <summary>The board's collision size used by the board movement.</summary>
    public Vector2 boardSize = new(2f, 2f);
    /// <summary>The hat, hidden while the helmet is worn or lost.</summary>
    public SpriteInstance? hatSprite;
    public ParticleSystem? wingsuitParticles;
    /// <summary>Scaled while the wingsuit inflates.</summary>
    public Transform? wingsuitInflate;
    public List<ScarfCustomLine> wingsuitScarfs = new();
    public bool useAudioHook;
    public string startEvent = "";
    public string stopEvent = "";
    public Animator? animator;
    public CharacterAnchors? characterAnchors;

    /// <summary>Readies the rig when it becomes the current character.</summary>
    public virtual void Init()
    {
        boardSize = new Vector2(2f, 2f);
        if (!animator) Log.Warning("[Character] No Animator set for " + gameObject.name, this);
    }

    /// <summary>Shows or hides the hat, when the rig has one.</summary>
    public void ToggleHat(bool enabled)
    {
        if (hatSprite) hatSprite!.gameObject.SetActive(enabled);
    }
}
