using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>
/// Poses a character rig for the body and head states its animation clips write: shows the parts
/// drawn for the body state, hides the others, and moves the head and the rig's anchors to that
/// state's joints. The joints differ per character, so they live here, while the one animation
/// graph of every rig only writes the two state numbers.
/// </summary>
public class RigPose : ScriptBehaviour
{
    /// <summary>The joints of one body state, metres in the rig's space.</summary>
    [Serializable]
    public class Joints
    {
        public Vector3 head, neck, back, leftHand, rightHand, leftFoot, rightFoot, pickaxe, helmet;
    }

    /// <summary>Joints by body state number.</summary>
    public List<Joints> states = new();
    /// <summary>Parents of the per-state parts (back arm, legs, body, front arm): child i is drawn for body state i.</summary>
    public List<Transform> stateGroups = new();
    /// <summary>The head's pivot (the neck) and the parent of the head drawings, child i for head state i.</summary>
    public Transform? headTrans;
    public Transform? heads;
    public CharacterAnchors? anchors;

    int shownBody = -1, shownHead = -1;

    /// <summary>The body state number; the clips write it, stepped.</summary>
    public float pose
    {
        get => shownBody;
        set => ShowBody((int)MathF.Round(value));
    }

    /// <summary>The head state number; the head clips write it, stepped.</summary>
    public float head
    {
        get => shownHead;
        set => ShowHead((int)MathF.Round(value));
    }

    void ShowBody(int state)
    {
        if (state == shownBody || state < 0) return;
        shownBody = state;
        for (int g = 0; g < stateGroups.Count; g++)
        {
            var group = stateGroups[g];
            if (!group) continue;
            for (int i = 0; i < group.ChildCount; i++)
            {
                var part = group.GetChild(i).gameObject;
                bool on = i == state;
                if (part.ActiveSelf != on) part.SetActive(on);
            }
        }
        if (state >= states.Count) return;
        var j = states[state];
        if (headTrans) headTrans!.LocalPosition = j.neck;
        if (!anchors) return;
        Place(anchors!.head, j.head);
        Place(anchors.neck, j.neck);
        Place(anchors.back, j.back);
        Place(anchors.leftHand, j.leftHand);
        Place(anchors.rightHand, j.rightHand);
        Place(anchors.leftFoot, j.leftFoot);
        Place(anchors.rightFoot, j.rightFoot);
        Place(anchors.pickaxe, j.pickaxe);
        Place(anchors.helmet, j.helmet);
    }

    static void Place(Transform? t, Vector3 at)
    {
        if (t) t!.LocalPosition = at;
    }

    void ShowHead(int state)
    {
        if (state == shownHead || state < 0 || !heads) return;
        shownHead = state;
        for (int i = 0; i < heads!.ChildCount; i++)
        {
            var h = heads.GetChild(i).gameObject;
            bool on = i == state;
            if (h.ActiveSelf != on) h.SetActive(on);
        }
    }
}
