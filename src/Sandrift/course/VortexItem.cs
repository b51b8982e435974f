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
/// magnetised, reused, or its whirlwind goes; the object stays where it is. The component, its trail,
/// its routine and its throw marker are kept when it leaves and go to the next object caught, so a
/// catch in play makes nothing.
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
    /// <summary>Items off every object, each with its trail, routine and marker, for the next catch.</summary>
    static readonly Stack<VortexItem> spare = new();
    static int made;

    Collectable? collectable;
    bool removed;
    TrailRenderer? trail;
    Flight? flight;
    Coroutine? flightHandle;

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetSpares() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        spare.Clear();
        made = 0;
    };
#pragma warning restore CA2255

    /// <summary>
    /// Makes items until <paramref name="count"/> exist, on no object yet, so the catches of a ride
    /// take ready ones (a whirlwind reserves them as its pool is filled).
    /// </summary>
    public static void Reserve(int count)
    {
        while (made < count)
        {
            var item = new VortexItem();
            item.trail = new TrailRenderer();
            item.flight = new Flight(item);
            item.flightHandle = item.ReserveCoroutine(item.flight);
            item.go = NewMarker();
            item.removed = true;
            spare.Push(item);
            made++;
        }
    }

    static GameObject NewMarker()
    {
        var marker = new GameObject("Vortex Target");
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Puts a caught-item component on the object: a spare one when there is one, else a new one.</summary>
    public static VortexItem AddTo(GameObject obj)
    {
        while (spare.Count > 0)
        {
            var item = spare.Pop();
            item.ResetState();
            if (obj.AddComponent(item)) return item;
        }
        made++;
        return obj.AddComponent<VortexItem>();
    }

    // As a new component: every field back to its default (the kept trail, routine and marker stay).
    void ResetState()
    {
        item = null;
        index = 0;
        target = previous = null;
        vortex = null;
        targetPosition = previousPosition = targetStart = targetEnd = Vector3.Zero;
        lerp = 6f;
        cancel = debug = falling = init = removed = false;
        tr = null;
        collectable = null;
    }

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
        if (trail is not null && gameObject.AddComponent(trail))
        {
            tr = trail;
            tr.Clear();
            tr.enabled = true;
        }
        else tr = trail = gameObject.AddComponent<TrailRenderer>();
        var settings = vortex.vortexTrail;
        tr.time = settings.lifetime;
        tr.colorGradient = gradient;
        tr.widthCurve = settings.widthOverTrail;
        tr.startColor = startColor;
        tr.endColor = endColor;
        tr.sharedMaterial = settings.material;
    }

    /// <summary>Starts the path: into the column, along it, and thrown out where it has a gap.</summary>
    internal void Begin() => flightHandle = RestartCoroutine(flightHandle, Enter());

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

    /// <summary>Leaves the whirlwind at once: out of its list, marker hidden, trail and this component off the object.</summary>
    public void RemoveImmediate()
    {
        cancel = true;
        if (removed) return;
        removed = true;
        if (vortex) vortex!.RemoveItem(this);
        if (go) go!.SetActive(false);
        if (tr)
        {
            tr!.enabled = false;
            gameObject.RemoveComponent(tr);
        }
        tr = null;
        if (gameObject.RemoveComponent(this)) spare.Push(this);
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

    /// <summary>The path from its start: entering, then moving, then (where the column has a gap) the throw.</summary>
    internal IEnumerator Enter() => (flight ??= new Flight(this)).Begin();

    /// <summary>
    /// The three stages of the path as one reusable routine: each stage goes on into the next inside
    /// the same step, as a stage starting the next would, so a catch starts no routine of its own.
    /// </summary>
    sealed class Flight(VortexItem self) : IEnumerator
    {
        enum Stage { Enter, Entering, Move, NextSegment, Segment, SegmentEnd, Exit, Flying, Landed, Settling, Done }

        Stage stage;
        object? current;
        float p, t, flightTime, vx, vy, g;
        Vector3 s, e;
        Direction direction;
        Transform? marker;

        public IEnumerator Begin()
        {
            stage = Stage.Enter;
            current = null;
            return this;
        }

        public object? Current => current;

        public void Reset() => stage = Stage.Enter;

        public bool MoveNext()
        {
            var item = self;
            while (true)
            {
                switch (stage)
                {
                    case Stage.Enter:
                        item.target = item.vortex ? item.vortex!.GetClosestPoint(item.transform.Position, out item.index) : null;
                        if (!item.target)
                        {
                            if (item.cancel) return Finish(remove: true);
                            stage = Stage.Exit;
                            continue;
                        }
                        p = 0f;
                        s = item.transform.Position;
                        stage = Stage.Entering;
                        continue;

                    case Stage.Entering:
                        if (p < 1f && !item.cancel)
                        {
                            item.targetPosition = Vector3.Lerp(s, item.target!.position, Mathx.Clamp01(item.vortex!.enterCurve.Evaluate(p)));
                            p += 2f * TimeManager.smoothDeltaTime;
                            current = null;
                            return true;
                        }
                        if (item.cancel) return Finish(remove: true);
                        stage = Stage.Move;
                        continue;

                    case Stage.Move:
                    {
                        if (!item.vortex) return Finish(remove: true);
                        var v = item.vortex!;
                        int count = v.points.Count;
                        direction = item.index == count - 2 ? Direction.Down : Direction.Up;
                        item.previous = item.target;
                        item.index += direction == Direction.Up ? 1 : -1;
                        if (item.index < 0)
                        {
                            // Two points, entered at the first: there is no point before it; climb from it instead.
                            item.index = 0;
                            direction = Direction.Up;
                        }
                        item.target = v.GetPoint(item.index);
                        stage = Stage.NextSegment;
                        continue;
                    }

                    case Stage.NextSegment:
                        // The top of the loop over segments: a missing point ends the orbit.
                        if (!item.target || !item.previous)
                        {
                            if (item.cancel) return Finish(remove: true);
                            stage = Stage.Exit;
                            continue;
                        }
                        p = 0f;
                        stage = Stage.Segment;
                        continue;

                    case Stage.Segment:
                        if (item.cancel) return Finish(remove: true);
                        item.previousPosition = item.targetPosition;
                        item.targetPosition = Vector3.Lerp(item.previous!.position, item.target!.position, Mathx.Clamp01(item.vortex!.pointCurve.Evaluate(p)));
                        p += TimeManager.smoothDeltaTime * item.vortex.force;
                        current = endOfFrame;
                        if (p >= 1f) stage = Stage.SegmentEnd;
                        return true;

                    case Stage.SegmentEnd:
                    {
                        // The end of a segment: the next one, turning at both ends of the column.
                        if (item.cancel) return Finish(remove: true);
                        var v = item.vortex!;
                        item.targetPosition = item.target!.position;
                        item.previous = item.target;
                        item.index += direction == Direction.Up ? 1 : -1;
                        if (item.index == 0 || item.index == v.points.Count - 1)
                            direction = direction == Direction.Up ? Direction.Down : Direction.Up;
                        item.target = v.GetPoint(item.index);
                        stage = Stage.NextSegment;
                        continue;
                    }

                    case Stage.Exit:
                        if (!Throw()) return Finish(remove: true);
                        continue;

                    case Stage.Flying:
                        if (t < flightTime && !item.cancel)
                        {
                            float dt = TimeManager.smoothDeltaTime;
                            marker!.Translate(new Vector3(0f, vy - t * g, vx) * dt, Space.Self);
                            item.targetPosition = marker.Position;
                            t += dt;
                            current = endOfFrame;
                            return true;
                        }
                        stage = Stage.Landed;
                        continue;

                    case Stage.Landed:
                        if (item.cancel) return Finish(remove: true);
                        item.targetPosition = e;
                        stage = Stage.Settling;
                        continue;

                    case Stage.Settling:
                        if (!item.cancel && Vector3.Distance(item.transform.Position, item.targetPosition) > 0.1f)
                        {
                            current = endOfFrame;
                            return true;
                        }
                        return Finish(remove: true);

                    default:
                        return false;
                }
            }
        }

        bool Finish(bool remove)
        {
            stage = Stage.Done;
            current = null;
            if (remove) self.RemoveImmediate();
            return false;
        }

        /// <summary>Sets the throw up from where the item is; false when there is nowhere to land.</summary>
        bool Throw()
        {
            var item = self;
            item.falling = true;
            if (!item.go) item.go = NewMarker();
            var go = item.go!;
            marker = go.transform;
            marker.Rotation = Quaternion.Identity;
            marker.Position = item.targetPosition;
            go.SetActive(true);
            var here = item.transform.Position;
            float force = item.vortex ? item.vortex!.force : 0f;
            var d = Mathx.Normalized(item.targetPosition - here) * 4f * force;
            // The angle between two position vectors from the world origin, as thrown.
            float a = Mathx.Angle(here, item.targetPosition) * Mathx.Deg2Rad;
            var from = marker.Position + d;
            var hit = Physics2D.Raycast(new Vector2(from.X, from.Y + 20f), -Vector2.UnitY, 100f, TerrainRay.terrainMask);
            // Nowhere to land: let go where it is.
            if (!hit) return false;
            e = new Vector3(hit.point.X, hit.point.Y + 0.75f, 0f);
            item.targetStart = marker.Position;
            item.targetEnd = e;
            g = MathF.Abs(Physics2D.gravity.Y) * 1.15f;
            float distance = Vector3.Distance(marker.Position, e);
            float v = MathF.Sqrt(distance / (MathF.Sin(2f * a) / g));
            vx = v * MathF.Cos(a);
            vy = v * MathF.Sin(a);
            flightTime = distance / vx;
            if (e != marker.Position) marker.Rotation = Quat.LookRotation(e - marker.Position, Vector3.UnitY);
            t = 0f;
            stage = flightTime > 0f && float.IsFinite(flightTime) ? Stage.Flying : Stage.Landed;
            return true;
        }
    }
}
