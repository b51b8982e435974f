namespace Sandrift.Engine.Animation;

/// <summary>Delivers clip events: the named method on every component of the animated object that has one.</summary>
internal static class ClipEventDispatcher
{
    /// <summary>Calls the event's method; answers whether any component received it.</summary>
    public static bool Fire(GameObject target, ClipEvent e)
    {
        if (string.IsNullOrEmpty(e.function)) return true;
        bool received = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IFrameAnimated || c is Transform || c.IsDestroyed) continue;
            if (MethodInvoker.TryInvoke(c, e.function, e.BoxedFloat)) received = true;
        }
        return received;
    }

    /// <summary>Looks up now the method each of the clip's events calls on the object's components, so firing one in play compiles nothing.</summary>
    public static void Prepare(GameObject target, AnimationClip? clip)
    {
        var events = clip?.events;
        if (events == null) return;
        var comps = target.Components;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e == null || string.IsNullOrEmpty(e.function)) continue;
            _ = e.BoxedFloat;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is not (IFrameAnimated or Transform)) MethodInvoker.Prepare(comps[c].GetType(), e.function);
        }
    }

    /// <summary>
    /// Fires the events passed between two playing times (clip seconds, unwrapped) once each, and
    /// once per loop for a looping clip; <paramref name="includeStart"/> counts an event exactly at
    /// <paramref name="prev"/> (a state just entered). Answers the first event nobody received, if any.
    /// </summary>
    public static ClipEvent? FirePassed(GameObject target, AnimationClip? clip, float length, bool loop, float prev, float now, bool includeStart)
    {
        var events = clip?.events;
        if (events == null || events.Length == 0 || now <= prev) return null;
        float lo = includeStart ? prev - 1e-6f : prev;
        ClipEvent? unheard = null;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e == null) continue;
            if (!loop)
            {
                if (lo < e.time && e.time <= now && !Fire(target, e)) unheard ??= e;
                continue;
            }
            // Each loop passes the event once: fire for every e + k·length inside (lo, now].
            float k = MathF.Ceiling((lo - e.time) / length);
            if (e.time + k * length <= lo) k += 1f;
            for (int guard = 0; e.time + k * length <= now && guard < 64; guard++, k += 1f)
                if (!Fire(target, e)) unheard ??= e;
        }
        return unheard;
    }
}
