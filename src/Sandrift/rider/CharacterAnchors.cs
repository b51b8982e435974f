using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>
/// A rig's named attachment points, so the scarf, the pickaxe, the helmet and a creature riding on
/// the back follow whichever rig is active. Every rig carries one; the singleton is the first one
/// looked up, while the character manager reads the active rig's own.
/// </summary>
public class CharacterAnchors : Singleton<CharacterAnchors>
{
    public enum Anchor { Head = 0, Neck = 1, Back = 2, HandLeft = 3, HandRight = 4, FootLeft = 5, FootRight = 6, Pickaxe = 7, Helmet = 8 }

    public Transform? head, neck, back, leftHand, rightHand, leftFoot, rightFoot, pickaxe, helmet;
    /// <summary>Editor markers only.</summary>
    public bool debug;
    public float radius = 0.1f;

    // A rig switched on later must not take the singleton over.
    protected override void Awake()
    {
        if (_instance == null) base.Awake();
    }

    /// <summary>The transform of an anchor; none for a value outside the list.</summary>
    public Transform? GetAnchor(Anchor anchor) => anchor switch
    {
        Anchor.Head => head,
        Anchor.Neck => neck,
        Anchor.Back => back,
        Anchor.HandLeft => leftHand,
        Anchor.HandRight => rightHand,
        Anchor.FootLeft => leftFoot,
        Anchor.FootRight => rightFoot,
        Anchor.Pickaxe => pickaxe,
        Anchor.Helmet => helmet,
        _ => null,
    };

    public Vector3 centreHands => Midpoint(leftHand, rightHand);
    public Vector3 centreFeet => Midpoint(leftFoot, rightFoot);

    static Vector3 Midpoint(Transform? a, Transform? b)
    {
        var pa = a ? a!.Position : Vector3.Zero;
        var pb = b ? b!.Position : Vector3.Zero;
        return (pa + pb) * 0.5f;
    }
}
