using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// An object caught by a whirlwind: it draws a trail and eases towards a target that three routines
/// move: into the column (<c>Enter</c>), up and down it (<c>Move</c>) and, where the column has a gap,
/// thrown to the ground (<c>Exit</c>). It removes itself, with its trail, once the object is collected,
/// magnetised, reused, or its whirlwind goes; the object stays where it is.
/// </summary>
public class VortexItem : ScriptBehaviour
{
    public enum Direction { Up = 0, Down = 1 }

    public GameObject? item;
    public int index;
    public VortexPoint? target, previous;
    public Vortex? vortex;
    public Vector3 targetPosition;
    public float lerp = 6f;
    public Vector3 previousPosition;
    /// <summary>The item must leave: every routine then removes the component.</summary>
    public bool cancel;
    public bool debug;
    public Vector3 targetStart, targetEnd;
    public TrailRenderer? tr;
    /// <summary>The throw has started.</summary>
    public bool falling;
    /// <summary>The marker flown along the throw.</summary>
    public GameObject? go;
    public bool init;

    static readonly WaitForEndOfFrame endOfFrame = new();
    Collectable? collectable;
    bool removed;

    protected override void OnEnable()
    {
        if (!init)
        {
            init = true;
            return;
        }
        // Reused from its pool with this component left on: it is no longer caught.
        RemoveImmediate();
    }

    /// <summary>Takes the whirlwind and adds the trail drawn while caught.</summary>
    public void Setup(Vortex vortex, Color startColor, Color endColor, Gradient? gradient)
    {
        this.vortex = vortex;
        collectable = GetComponent<Collectable>();
        targetPosition = transform.Position;
        tr = gameObject.AddComponent<TrailRenderer>();
        var trail = vortex.vortexTrail;
        tr.time = trail.lifetime;
        tr.colorGradient = gradient;
        tr.widthCurve = trail.widthOverTrail;
        tr.startColor = startColor;
        tr.endColor = endColor;
        tr.sharedMaterial = trail.material;
    }

    /// <summary>A caught collectable flies to the rider; one already collected or flying just leaves.</summary>
    public void Magnetise()
    {
        if (!collectable) return;
        if (collectable!.isCollected || collectable.magnetised)
        {
            cancel = true;
            RemoveImmediate();
            return;
        }
        collectable.Magnetise();
    }

    /// <summary>Leaves the whirlwind at once: out of its list, marker and trail destroyed, this component gone.</summary>
    public void RemoveImmediate()
    {
        cancel = true;
        if (removed) return;
        removed = true;
        if (vortex) vortex!.RemoveItem(this);
        if (go) Destroy(go);
        go = null;
        if (tr)
        {
            tr!.enabled = false;
            Destroy(tr);
        }
        tr = null;
        Destroy(this);
    }

    protected override void Update()
    {
        if (cancel) return;
        if (!vortex || !vortex!.gameObject.ActiveInHierarchy) cancel = true;
        var t = transform;
        t.Position = Vector3.Lerp(t.Position, targetPosition, Mathx.Clamp01(TimeManager.smoothDeltaTime * lerp));
        if (collectable && (collectable!.isCollected || collectable.magnetised))
        {
            cancel = true;
            RemoveImmediate();
        }
    }

    internal IEnumerator Enter()
    {
        target = vortex ? vortex!.GetClosestPoint(transform.Position, out index) : null;
        if (!target)
        {
            if (cancel) RemoveImmediate();
            else StartCoroutine(Exit());
            yield break;
        }
        float p = 0f;
        var s = transform.Position;
        while (p < 1f && !cancel)
        {
            targetPosition = Vector3.Lerp(s, target!.position, Mathx.Clamp01(vortex!.enterCurve.Evaluate(p)));
            p += 2f * TimeManager.smoothDeltaTime;
            yield return null;
        }
        if (cancel)
        {
            RemoveImmediate();
            yield break;
        }
        StartCoroutine(Move());
    }

    IEnumerator Move()
    {
        if (!vortex)
        {
            RemoveImmediate();
            yield break;
        }
        int count = vortex!.points.Count;
        var direction = index == count - 2 ? Direction.Down : Direction.Up;
        previous = target;
        index += direction == Direction.Up ? 1 : -1;
        if (index < 0)
        {
            // Two points, entered at the first: there is no point before it; climb from it instead.
            index = 0;
            direction = Direction.Up;
        }
        target = vortex.GetPoint(index);
        while (true)
        {
            if (!target || !previous) break;
            float p = 0f;
            do
            {
                if (cancel)
                {
                    RemoveImmediate();
                    yield break;
                }
                previousPosition = targetPosition;
                targetPosition = Vector3.Lerp(previous!.position, target!.position, Mathx.Clamp01(vortex!.pointCurve.Evaluate(p)));
                p += TimeManager.smoothDeltaTime * vortex.force;
                yield return endOfFrame;
            }
            while (p < 1f);
            if (cancel)
            {
                RemoveImmediate();
                yield break;
            }
            targetPosition = target!.position;
            previous = target;
            index += direction == Direction.Up ? 1 : -1;
            if (index == 0 || index == vortex!.points.Count - 1)
                direction = direction == Direction.Up ? Direction.Down : Direction.Up;
            target = vortex.GetPoint(index);
        }
        if (cancel) RemoveImmediate();
        else StartCoroutine(Exit());
    }

    IEnumerator Exit()
    {
        falling = true;
        go = new GameObject("Vortex Target");
        var marker = go.transform;
        marker.Position = targetPosition;
        var here = transform.Position;
        float force = vortex ? vortex!.force : 0f;
        var d = Mathx.Normalized(targetPosition - here) * 4f * force;
        // The angle between two position vectors from the world origin, as thrown.
        float a = Mathx.Angle(here, targetPosition) * Mathx.Deg2Rad;
        var from = marker.Position + d;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y + 20f), -Vector2.UnitY, 100f, TerrainRay.terrainMask);
        if (!hit)
        {
            // Nowhere to land: let go where it is.
            RemoveImmediate();
            yield break;
        }
        var e = new Vector3(hit.point.X, hit.point.Y + 0.75f, 0f);
        targetStart = marker.Position;
        targetEnd = e;
        float g = MathF.Abs(Physics2D.gravity.Y) * 1.15f;
        float distance = Vector3.Distance(marker.Position, e);
        float v = MathF.Sqrt(distance / (MathF.Sin(2f * a) / g));
        float vx = v * MathF.Cos(a);
        float vy = v * MathF.Sin(a);
        float flightTime = distance / vx;
        if (e != marker.Position) marker.Rotation = Quat.LookRotation(e - marker.Position, Vector3.UnitY);
        if (flightTime > 0f && float.IsFinite(flightTime))
        {
            float t = 0f;
            while (t < flightTime && !cancel)
            {
                float dt = TimeManager.smoothDeltaTime;
                marker.Translate(new Vector3(0f, vy - t * g, vx) * dt, Space.Self);
                targetPosition = marker.Position;
                t += dt;
                yield return endOfFrame;
            }
        }
        if (cancel)
        {
            RemoveImmediate();
            yield break;
        }
        targetPosition = e;
        while (!cancel && Vector3.Distance(transform.Position, targetPosition) > 0.1f) yield return endOfFrame;
        RemoveImmediate();
    }
}
