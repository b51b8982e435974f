using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Core;

/// <summary>
/// Tests the rider against a circle, a rectangle or an x mark around its object every n-th frame
/// and tells its listeners once on entering, on every later test inside and once on leaving.
/// Disabling forgets the contact without telling anyone, so a pooled trigger starts fresh.
/// </summary>
public class EventTrigger : ScriptBehaviour
{
    public enum Type
    {
        Circle = 0,
        Rect = 1,
        DistanceX = 2,
    }

    /// <summary>Objects that carry a listener; gathered once at wake-up.</summary>
    public Component?[] notifiers = Array.Empty<Component?>();
    /// <summary>The listeners; an empty slot stands for an object without one.</summary>
    [NonSerialized] public List<ITriggerEvent?> internalNotifiers = new();
    public bool notifyOnEnter;
    public bool notifyOnStay;
    public bool notifyOnExit;
    /// <summary>The rider has been reported as entered.</summary>
    public bool enter;
    /// <summary>The rider has been reported as staying.</summary>
    public bool stay;
    public Type detectionType;
    /// <summary>Added to the object's position.</summary>
    public Vector3 detectionOffset;
    public float radius = 1f;
    /// <summary>Half-extents of the rectangle.</summary>
    public Vector2 rect = new(1f, 1f);
    /// <summary>Listeners get the trigger's object, else none.</summary>
    public bool sendObjectOnNotify = true;
    /// <summary>Test on every n-th frame (0 and 1: every frame).</summary>
    public int updateFrequency = 1;
    public int updateFrequencyCount;
    /// <summary>Set while enabled.</summary>
    public bool active;
    [NonSerialized] public bool cachedInternalNotifiers;

    Transform? thisTransform;
    GameObject? thisObject;
    Transform? playerTransform;
    bool warnedNoRider;

    protected override void Awake() => CacheNotifiers();

    void CacheNotifiers()
    {
        if (cachedInternalNotifiers) return;
        cachedInternalNotifiers = true;
        var list = notifiers ?? Array.Empty<Component?>();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (!entry)
            {
                Log.Warning(string.Format("[RadialTrigger] Notifier {0} missing reference!", i), gameObject);
                continue;
            }
            internalNotifiers.Add(entry!.gameObject.GetComponent<ITriggerEvent>());
        }
    }

    protected override void OnEnable()
    {
        thisObject = gameObject;
        thisTransform = transform;
        FindRider();
        active = true;
    }

    protected override void OnDisable()
    {
        active = false;
        enter = false;
        stay = false;
    }

    void FindRider()
    {
        var player = Player.Instance;
        playerTransform = player ? player!.transform : null;
        if (playerTransform == null && !warnedNoRider)
        {
            warnedNoRider = true;
            Log.Warning("[EventTrigger] No rider to test against; looking again at each test", gameObject);
        }
    }

    protected override void Update()
    {
        if (!active) return;
        updateFrequencyCount++;
        if (updateFrequencyCount < updateFrequency) return;
        updateFrequencyCount = 0;
        Test();
    }

    void Test()
    {
        if (!playerTransform)
        {
            FindRider();
            if (!playerTransform) return;
        }
        var p3 = thisTransform!.Position + detectionOffset;
        var r3 = playerTransform!.Position;
        var p = new Vector2(p3.X, p3.Y);
        var rider = new Vector2(r3.X, r3.Y);
        bool inside = detectionType switch
        {
            Type.Circle => DistanceUtility.InCircleRadius(radius, p, rider),
            Type.Rect => DistanceUtility.InRectBounds(rect, p, rider),
            Type.DistanceX => DistanceUtility.PassedPositionX(p.X, rider.X),
            _ => false,
        };

        if (inside)
        {
            if (notifyOnEnter && !enter) { Enter(); return; }
            if (notifyOnStay) Stay();
        }
        else if ((enter || stay) && notifyOnExit)
        {
            Exit();
        }
    }

    void Enter()
    {
        enter = true;
        Notify(0);
    }

    void Stay()
    {
        stay = true;
        Notify(1);
    }

    void Exit()
    {
        Notify(2);
        enter = false;
        stay = false;
    }

    static readonly string[] NotifyNames = { "trigger event enter", "trigger event stay", "trigger event exit" };

    void Notify(int kind)
    {
        var arg = sendObjectOnNotify ? thisObject : null;
        for (int i = 0; i < internalNotifiers.Count; i++)
        {
            var listener = internalNotifiers[i];
            if (listener == null || (listener is EngineObject engineObject && !engineObject))
            {
                Log.Warning(string.Format("[RadialTrigger] Notifier {0} missing reference!", i), thisObject);
                continue;
            }
            long probe = AllocationProbe.Begin();
            switch (kind)
            {
                case 0: listener.OnTriggerEnterEvent(arg); break;
                case 1: listener.OnTriggerStayEvent(arg); break;
                default: listener.OnTriggerExitEvent(arg); break;
            }
            AllocationProbe.End(listener.GetType(), NotifyNames[kind], probe);
        }
    }
}
