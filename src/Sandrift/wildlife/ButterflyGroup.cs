using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Rendering;
using Sandrift.Services;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Wildlife;

/// <summary>
/// A small group of butterflies round a point of the scenery. More of them fly, and wider, the
/// fuller the moon; they land on the perches within the group's reach.
/// </summary>
public class ButterflyGroup : VideoCaptureCachable
{
    /// <summary>Wing colours, picked at a random point.</summary>
    public Gradient? colors;
    public MinMaxFloat speed = new(2f, 3f);
    public MinMaxFloat turnSpeed = new(4f, 6f);
    public MinMaxFloat scale = new(0.8f, 1.2f);
    public MinMaxFloat flutterSpeed = new(1f, 2f);
    public MinMaxFloat restTime = new(0.5f, 2f);
    public MinMaxFloat searchForPerch = new(1f, 5f);
    public MinMaxFloat radius = new(3f, 5f);
    public float selectedRadius = 5f;
    /// <summary>Extra count factor at a full lunar value.</summary>
    public float lunarCountFactor = 3f;
    /// <summary>Extra spread factor at a full lunar value.</summary>
    public float lunarScaleFactor = 3f;
    /// <summary>Lunar value over the moon's phase.</summary>
    public Curve? lunarCycle;
    [NonSerialized] public int butterflyCount;
    [NonSerialized] public int cachedButterflyCount;
    public ButterflyData[] butterflyDatas = Array.Empty<ButterflyData>();
    [NonSerialized] public Butterfly[] butterflies = Array.Empty<Butterfly>();
    public GameObject? butterfly;
    public MinMaxInt count = new(2, 6);
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public readonly List<ButterflyPerch> localPerchList = new(32);
    [NonSerialized] public bool init;

    /// <summary>The lunar value at the moon's current phase.</summary>
    public float LunarValue
    {
        get
        {
            var lighting = LightingManager.Instance;
            float phase = lighting ? lighting!.lunarPhase : 0f;
            return lunarCycle != null ? lunarCycle.Evaluate(phase) : 0f;
        }
    }

    /// <summary>How much wider the group spreads at the current moon.</summary>
    public float Spread => lunarScaleFactor * LunarValue + 1f;

    /// <summary>Butterflies made once: enough for a full moon's count.</summary>
    public int InstanceCount => (int)MathF.Ceiling(lunarCountFactor * count.max);

    protected override void OnEnable()
    {
        thisTrans = transform;
        ButterflyPerchManager.Listen(this);
        if (!init) Create();
        selectedRadius = radius.random;
        SearchPerches();
        butterflyCount = count.random;
        cachedButterflyCount = (int)MathF.Ceiling((lunarCountFactor * LunarValue + 1f) * butterflyCount);
        for (int i = 0; i < butterflies.Length; i++)
        {
            var b = butterflies[i];
            if (!b) continue;
            if (i < cachedButterflyCount)
            {
                b.gameObject.SetActive(true);
                b.StartFresh();
            }
            else b.gameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        localPerchList.Clear();
        ButterflyPerchManager.StopListening(this);
        for (int i = 0; i < butterflies.Length; i++)
        {
            var b = butterflies[i];
            if (!b) continue;
            if (i < cachedButterflyCount)
            {
                // A perch held by a butterfly that goes away would stay taken until it is enabled again.
                if (b.perchTarget && (b.currentState == Butterfly.State.Idle || b.currentState == Butterfly.State.Landing))
                    b.perchTarget!.available = true;
                b.currentState = Butterfly.State.None;
                b.perchTarget = null;
            }
            b.gameObject.SetActive(false);
        }
    }

    void Create()
    {
        init = true;
        int n = InstanceCount;
        if (butterflyDatas.Length < n)
        {
            // A designer list shorter than the instance count is completed with generated records.
            var all = new ButterflyData[n];
            for (int i = 0; i < n; i++) all[i] = i < butterflyDatas.Length && butterflyDatas[i] != null ? butterflyDatas[i] : Generate();
            butterflyDatas = all;
        }
        if (!butterfly)
        {
            Log.Warning("[ButterflyGroup] " + name + " has no butterfly template: the group stays empty");
            return;
        }
        var made = new List<Butterfly>(n);
        for (int i = 0; i < n; i++)
        {
            var obj = EngineObject.Instantiate(butterfly!, thisTrans);
            var b = obj ? obj.GetComponent<Butterfly>() : null;
            if (b == null)
            {
                Log.Warning("[ButterflyGroup] " + name + ": the butterfly template has no Butterfly component");
                if (obj) EngineObject.Destroy(obj);
                break;
            }
            b.Setup(this, butterflyDatas[i]);
            made.Add(b);
        }
        butterflies = made.ToArray();
    }

    ButterflyData Generate() => new()
    {
        color = GetColor(),
        scale = scale.random,
        baseSpeed = speed.random,
        baseTurnSpeed = turnSpeed.random,
        baseFlutterSpeed = flutterSpeed.random,
        baseRestTime = restTime.random,
        baseSearchForPerch = searchForPerch.random,
    };

    bool InReach(ButterflyPerch perch)
    {
        var c = (thisTrans ?? transform).Position;
        var p = perch.position;
        float r = selectedRadius * Spread;
        float dx = p.X - c.X, dy = p.Y - c.Y;
        return dx * dx + dy * dy < r * r;
    }

    /// <summary>Lists every registered perch within reach.</summary>
    public void SearchPerches()
    {
        localPerchList.Clear();
        var manager = ButterflyPerchManager.Instance;
        if (!manager) return;
        var perches = manager!.perches;
        for (int i = 0; i < perches.Count; i++)
            if (perches[i] && InReach(perches[i])) localPerchList.Add(perches[i]);
    }

    public void NewPerch(ButterflyPerch perch)
    {
        if (perch && InReach(perch)) localPerchList.Add(perch);
    }

    public void RemovePerch(ButterflyPerch perch) => localPerchList.Remove(perch);

    /// <summary>A random spot of the group's sphere, raised with the moon.</summary>
    public Vector3 GetHeading()
    {
        float s = Spread;
        float r = selectedRadius;
        float a = Rng.Range(-r, r), b = Rng.Range(-r, r), c = Rng.Range(-r, r);
        return (thisTrans ?? transform).Position + new Vector3(a, b, c) * s + new Vector3(0f, r * lunarScaleFactor * LunarValue, 0f);
    }

    /// <summary>A random perch within reach, or none.</summary>
    public ButterflyPerch? GetLanding() => localPerchList.Count == 0 ? null : localPerchList[Rng.Range(0, localPerchList.Count)];

    public Color GetColor() => colors != null ? colors.Evaluate(Rng.Range(0f, 1f)) : Color.White;
}
