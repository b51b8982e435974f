using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Services;

namespace Sandrift.Wildlife;

/// <summary>
/// A fish school: a rectangular tank in the pool's plane whose fish flock towards each other and a
/// wandering goal point. A school lies idle until a pool places it with <see cref="Setup"/>.
/// A school that wakes with its water (as the pool of water sources fills at load) makes its fish
/// then, switched off, and gives them their places, sizes and speeds at its first placement, in
/// the order and with the draws a school made at that moment would: a seeded ride stays the same.
/// </summary>
public class FlockGlobal : VideoCaptureCachable
{
    /// <summary>Seconds since the goal last moved.</summary>
    public float waitTime;
    /// <summary>Seconds until the goal moves.</summary>
    public float waitTimer;
    public MinMaxFloat waitTimerRange = new(1f, 2f);
    /// <summary>Fish to create when no designer list is given.</summary>
    public int fishCount = 20;
    public GameObject? fishPrefab;
    /// <summary>Tank width and height, centred on the school.</summary>
    public Vector2 tankSize = new(10f, 5f);
    /// <summary>The wandering goal the fish head for.</summary>
    public Vector3 goalPos;
    /// <summary>The school: a designer list, or made from <see cref="fishPrefab"/>.</summary>
    public Flock[] fish = Array.Empty<Flock>();
    [NonSerialized] public Transform? trans;
    /// <summary>The fish are made and set up.</summary>
    [NonSerialized] public bool init;
    /// <summary>The fish were made ahead and wait for the first placement to be placed and varied.</summary>
    [NonSerialized] bool madeAhead, varied;

    static readonly Quaternion StartRotation = Quat.Euler(1f, 0f, 0f);

    /// <summary>The school's position, which the fish turn back to.</summary>
    public Vector3 centre => trans != null ? trans.Position : transform.Position;

    protected override void Awake()
    {
        trans = transform;
        // A school only swims once a pool has placed it. A school first woken by Setup itself (its
        // object was inactive until then) is already made and stays on.
        if (init) return;
        if (fish.Length > 0 || !fishPrefab) Init();
        else MakeAhead();
        gameObject.SetActive(false);
    }

    /// <summary>Makes the school when needed, switches it on, moves it to <paramref name="position"/>, sizes the tank and scatters the fish in it.</summary>
    public void Setup(Vector3 position, float width, float height)
    {
        trans ??= transform;
        if (!init) Init();
        gameObject.SetActive(true);
        if (madeAhead && !varied)
        {
            // The draws these fish would have made waking here, in the same order.
            varied = true;
            for (int i = 0; i < fish.Length; i++) if (fish[i]) fish[i].Vary();
        }
        trans.Position = position;
        tankSize = new Vector2(width, height);
        for (int i = 0; i < fish.Length; i++)
        {
            if (!fish[i]) continue;
            fish[i].transform.Position = position + TankPoint();
        }
    }

    /// <summary>Sets up the designer's fish, or makes <see cref="fishCount"/> of them around the school.</summary>
    public void Init()
    {
        init = true;
        trans ??= transform;
        if (madeAhead)
        {
            // Where and how a school made now would start its fish.
            for (int i = 0; i < fish.Length; i++)
            {
                if (!fish[i]) continue;
                var t = fish[i].transform;
                t.Position = trans.Position + TankPoint();
                t.Rotation = StartRotation;
                fish[i].Setup(this);
            }
            return;
        }
        if (fish.Length > 0)
        {
            // A designer list of another length than fishCount is used as it stands.
            for (int i = 0; i < fish.Length; i++)
                if (fish[i]) fish[i].Setup(this);
            return;
        }
        if (!fishPrefab)
        {
            if (fishCount > 0) Log.Warning("[FlockGlobal] " + name + " has no fishPrefab: the school stays empty");
            return;
        }
        MakeFish(ahead: false);
    }

    // The fish made as the school wakes, switched on with it and then off: their parts are ready
    // (sprites, clip players) but they draw nothing and take no update until the first placement.
    void MakeAhead()
    {
        Flock.varyAtPlacement = true;
        try { MakeFish(ahead: true); }
        finally { Flock.varyAtPlacement = false; }
        madeAhead = true;
    }

    // Made at the first placement, each fish starts at a random point of the tank and turns to its
    // centre; made ahead, it waits at the school's centre for that placement.
    void MakeFish(bool ahead)
    {
        var made = new List<Flock>(fishCount);
        for (int i = 0; i < fishCount; i++)
        {
            var at = ahead ? trans!.Position : trans!.Position + TankPoint();
            var obj = EngineObject.Instantiate(fishPrefab!, at, StartRotation, trans);
            var f = obj ? obj.GetComponent<Flock>() : null;
            if (f == null)
            {
                Log.Warning("[FlockGlobal] " + name + ": the fishPrefab has no Flock component");
                if (obj) EngineObject.Destroy(obj);
                break;
            }
            if (!ahead) f.Setup(this);
            made.Add(f);
        }
        fish = made.ToArray();
    }

    // x and y uniformly within the tank's half sizes, on the school's plane.
    Vector3 TankPoint()
    {
        float x = Rng.Range(-tankSize.X / 2f, tankSize.X / 2f);
        float y = Rng.Range(-tankSize.Y / 2f, tankSize.Y / 2f);
        return new Vector3(x, y, 0f);
    }

    /// <summary>True when the position's x and y lie inside the tank, edges included.</summary>
    public bool InPool(Vector3 position)
    {
        var c = centre;
        float hx = tankSize.X / 2f, hy = tankSize.Y / 2f;
        return position.X >= c.X - hx && position.X <= c.X + hx && position.Y >= c.Y - hy && position.Y <= c.Y + hy;
    }

    protected override void Update()
    {
        waitTime += Time.DeltaTime;
        if (waitTime > waitTimer)
        {
            waitTime = 0f;
            waitTimer = waitTimerRange.random;
            goalPos = centre + TankPoint();
        }
    }
}
