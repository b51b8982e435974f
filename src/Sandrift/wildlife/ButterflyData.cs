using Sandrift.Engine;
using Sandrift.Rendering;

namespace Sandrift.Wildlife;

/// <summary>How butterflies fly at one time of day; each modifier scales a base value by (modifier + 1).</summary>
[Serializable]
public class ButterflyBehaviour
{
    public string name = "";
    public LightingManager.TimeOfDay time;
    public float speed, turnSpeed, flutterSpeed, restTime, searchForPerch;
}

/// <summary>One butterfly's colour, size, base values, time-of-day behaviours and timers.</summary>
[Serializable]
public class ButterflyData
{
    public ButterflyBehaviour[] behaviours = Array.Empty<ButterflyBehaviour>();
    [NonSerialized] public ButterflyBehaviour? currentBehaviour;
    public Color color = Color.White;
    public float scale = 1f;
    public float baseSpeed, baseTurnSpeed, baseFlutterSpeed, baseRestTime, baseSearchForPerch;
    [NonSerialized] public float timerTarget, timerRest, timerSearchForPerch;

    public float speed => baseSpeed * ((currentBehaviour?.speed ?? 0f) + 1f);
    public float turnSpeed => baseTurnSpeed * ((currentBehaviour?.turnSpeed ?? 0f) + 1f);
    public float flutterSpeed => baseFlutterSpeed * ((currentBehaviour?.flutterSpeed ?? 0f) + 1f);
    public float restTime => baseRestTime * ((currentBehaviour?.restTime ?? 0f) + 1f);
    public float searchForPerch => baseSearchForPerch * ((currentBehaviour?.searchForPerch ?? 0f) + 1f);


    /// <summary>Copies colour, scale and the five base values (not the behaviours).</summary>
    public void SetBaseValues(ButterflyData data)
    {
        color = data.color;
        scale = data.scale;
        baseSpeed = data.baseSpeed;
        baseTurnSpeed = data.baseTurnSpeed;
        baseFlutterSpeed = data.baseFlutterSpeed;
        baseRestTime = data.baseRestTime;
        baseSearchForPerch = data.baseSearchForPerch;
    }

    /// <summary>
    /// False while the current behaviour matches the time of day; otherwise takes the first behaviour
    /// for it and answers true. With none for that time the current one stays (the first when there
    /// is none) and the answer is false, so the perch search is not restarted every frame.
    /// </summary>
    public bool UpdateTime()
    {
        var now = LightingManager.timeOfDay;
        if (currentBehaviour != null && currentBehaviour.time == now) return false;
        for (int i = 0; i < behaviours.Length; i++)
        {
            if (behaviours[i] == null || behaviours[i].time != now) continue;
            currentBehaviour = behaviours[i];
            return true;
        }
        if (currentBehaviour == null && behaviours.Length > 0) currentBehaviour = behaviours[0];
        return false;
    }
}
