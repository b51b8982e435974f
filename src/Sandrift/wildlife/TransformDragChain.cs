/*
 * Drags a row of links behind this transform, recomputing their positions every frame. Awake seeds
 * each link's position from its transform; Update then walks the array from front to back, keeps
 * each link's direction from its head in the XY plane, and sets it at its spacing. The links take
 * this transform's Z.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A chain of transforms, each dragged behind the one before it at its spacing and sagging with gravity.</summary>
public class TransformDragChain : ScriptBehaviour
{
    [Serializable]
    public class Link
    {
        public Transform? transform;
        [NonSerialized] public Vector3 currentPosition;
        /// <summary>Distance to the link before, metres.</summary>
        public float spacing = 1f;
        /// <summary>Euler degrees added to the link's facing.</summary>
        public Vector3 rotationOffset;
    }

    public Link[] links = Array.Empty<Link>();
    /// <summary>Sag, metres per second.</summary>
    public float gravityMultiplier = 8f;
    [NonSerialized] public Transform? thisTrans;

    protected override void Awake()
    {
        thisTrans = transform;
        for (int i = 0; i < links.Length; i++)
            if (links[i]?.transform) links[i].currentPosition = links[i].transform!.Position;
    }

    protected override void Update()
    {
        var own = thisTrans!.Position;
        float dt = Time.DeltaTime;
        for (int i = 0; i < links.Length; i++)
        {
            var link = links[i];
            if (link == null) continue;
            // The first link follows this transform; later ones follow the position computed just
            // before in this same pass, so array order is chain order.
            var head = i == 0 ? own : links[i - 1].currentPosition;
            var d = head - link.currentPosition;
            float theta = MathF.Atan2(d.Y, d.X);
            var p = head - new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * link.spacing;
            p.Z = own.Z;
            // Sag comes after the spacing: at 8 and a 0.02 s frame the link drops 0.16, and the
            // next frame's angle starts from there.
            if (gravityMultiplier > 0f) p.Y -= gravityMultiplier * dt;
            link.currentPosition = p;
            if (!link.transform) continue;
            link.transform!.Position = p;
            // With head and link at one spot there is no direction to face, so the old rotation
            // stays.
            var look = head - p;
            if (look.LengthSquared() > 1e-10f)
                link.transform.Rotation = Quat.LookRotation(look, Vector3.UnitZ) * Quat.Euler(link.rotationOffset.X, link.rotationOffset.Y, link.rotationOffset.Z);
        }
    }
}
