using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rider;

/// <summary>
/// Keeps the rider's batched sprite parts in step with the rig: binds them to their sheet, lets the
/// head and the legs lag behind the body's turn and re-places every shown part after the frame's
/// moves.
/// </summary>
[ExecutionOrder(LateOrder)]
public class PlayerSprites : Singleton<PlayerSprites>
{
    /// <summary>After the rig's states and attachments, before the scarf.</summary>
    public const int LateOrder = CharacterManager.LateOrder + 20;

    /// <summary>The rider's sprite parts; left empty, every sprite part under the rider, in hierarchy order.</summary>
    public List<SpriteInstance> sprites = new();
    public float headRotateSpeed = 4f, legRotateSpeed = 4f;
    public Transform? headTrans, legTrans, playerTrans;
    [NonSerialized] public GameObject? legObj;
    [NonSerialized] public System.Numerics.Quaternion headRotation = System.Numerics.Quaternion.Identity;
    [NonSerialized] public System.Numerics.Quaternion legRotation = System.Numerics.Quaternion.Identity;

    Player? player;
    Transform? boardPart;

    protected override void Awake()
    {
        base.Awake();
        player = GetComponent<Player>();
        if (sprites.Count == 0) GetComponentsInChildren(true, sprites);
        legObj = legTrans ? legTrans!.gameObject : null;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i]) sprites[i].Init();
        if (playerTrans)
        {
            headRotation = legRotation = playerTrans!.Rotation;
        }
    }

    /// <summary>Points the lagging head and legs (and the board shown while carried) at a rig's parts.</summary>
    public void UseRig(Character? rig)
    {
        if (rig == null || !rig) return;
        var t = rig.transform;
        headTrans = t.Find("Head");
        legTrans = t.Find("Legs");
        boardPart = t.Find("Board");
        legObj = legTrans ? legTrans!.gameObject : null;
        if (playerTrans) headRotation = legRotation = playerTrans!.Rotation;
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f || !playerTrans) return;
        var body = playerTrans!.Rotation;
        float dt = Time.DeltaTime;
        if (headTrans)
        {
            headRotation = Quat.Slerp(headRotation, body, dt * headRotateSpeed);
            headTrans!.Rotation = headRotation;
        }
        if (legObj && legObj!.ActiveSelf && legTrans)
        {
            legRotation = Quat.Slerp(legRotation, body, dt * legRotateSpeed);
            legTrans!.Rotation = legRotation;
        }
    }

    protected override void LateUpdate()
    {
        // A thrown board draws itself as it flies.
        if (boardPart && player != null)
        {
            bool carried = !(player.snowboardObject != null && player.snowboardObject.isThrown);
            if (boardPart!.gameObject.ActiveSelf != carried) boardPart.gameObject.SetActive(carried);
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s && s.gameObject.ActiveInHierarchy) s.UpdateTransform();
        }
    }

    /// <summary>Brings the parts to the front of their sheets one a frame in list order, so the last ends on top.</summary>
    public void SetSpriteOrder() => StartCoroutine(SpriteOrder());

    IEnumerator SpriteOrder()
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            if (sprites[i]) sprites[i].MoveToFront();
            yield return null;
        }
    }

    /// <summary>Copies a terrain record into every part's own, for their flat shadows.</summary>
    public void LogTerrain(TerrainInfo info)
    {
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i]) sprites[i].terrainBelow = info;
    }
}
