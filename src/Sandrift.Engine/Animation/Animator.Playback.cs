namespace Sandrift.Engine.Animation;

// Playback: advancing states, taking transitions, firing events and writing the blended pose.
public sealed partial class Animator
{
    readonly List<IAnimationStateHandler> handlers = new();

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>),
    /// fires the events passed, takes transitions whose conditions hold and writes the pose.
    /// Update(0) writes the pose of the states as they stand, after a <see cref="Play(int, int, float)"/> say.
    /// </summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        if (boundGraph == null) return;
        float step = deltaTime * speed;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var cur = l.states[l.current];
            float prevNormalized = l.time / cur.length;
            float prev = l.time;
            l.time += step * cur.def.speed;
            FireEvents(cur, prev, l.time, ref l.entered);
            if (l.states[l.current] != cur) continue; // an event switched the state itself

            if (l.InTransition)
            {
                var nx = l.states[l.next];
                float prevNext = l.nextTime;
                l.nextTime += step * nx.def.speed;
                FireEvents(nx, prevNext, l.nextTime, ref l.nextEntered);
                if (!l.InTransition) continue;
                l.blendElapsed += MathF.Abs(step);
                if (l.blendElapsed >= l.blendDuration) EndBlend(l, li);
            }
            else
            {
                CheckTransitions(l, li, prevNormalized, l.time / cur.length);
            }
        }
        WritePose();
    }

    void CheckTransitions(LayerPlayback l, int layerIndex, float prevNormalized, float normalized)
    {
        var cur = l.states[l.current];
        for (int i = 0; i < l.anyState.Length; i++)
        {
            var t = l.anyState[i];
            if (t.to == l.current && !t.def.canTransitionToSelf) continue;
            if (Holds(t, cur, prevNormalized, normalized)) { Take(l, layerIndex, t); return; }
        }
        for (int i = 0; i < cur.transitions.Length; i++)
        {
            var t = cur.transitions[i];
            if (Holds(t, cur, prevNormalized, normalized)) { Take(l, layerIndex, t); return; }
        }
    }

    bool Holds(BoundTransition t, BoundState from, float prevNormalized, float normalized)
    {
        var conditions = t.def.conditions ?? Array.Empty<AnimationCondition>();
        // A transition without conditions waits for its exit time even when none was asked for;
        // otherwise it would fire every frame.
        if (t.def.hasExitTime || conditions.Length == 0)
        {
            float exit = t.def.exitTime;
            bool reached;
            if (from.def.loop && exit < 1f)
            {
                // Looping states pass the exit time once per loop: look for exit + k inside (prev, now].
                float k = MathF.Ceiling(prevNormalized - exit);
                if (exit + k <= prevNormalized) k += 1f;
                reached = k >= 0f ? exit + k <= normalized : exit <= normalized;
            }
            else reached = normalized >= exit;
            if (!reached) return false;
        }
        for (int c = 0; c < conditions.Length; c++)
        {
            int p = t.parameters[c];
            if (p < 0) return false;
            float v = parameterValues[p];
            var cond = conditions[c];
            bool ok = cond.mode switch
            {
                AnimationConditionMode.If => v != 0f,
                AnimationConditionMode.IfNot => v == 0f,
                AnimationConditionMode.Greater => v > cond.threshold,
                AnimationConditionMode.Less => v < cond.threshold,
                AnimationConditionMode.Equals => v == MathF.Truncate(cond.threshold),
                AnimationConditionMode.NotEqual => v != MathF.Truncate(cond.threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(LayerPlayback l, int layerIndex, BoundTransition t)
    {
        // The triggers a transition tests are used up by taking it.
        for (int c = 0; c < t.parameters.Length; c++)
        {
            int p = t.parameters[c];
            if (p >= 0 && parameterTypes[p] == AnimationParameterType.Trigger) parameterValues[p] = 0f;
        }
        var to = l.states[t.to];
        float start = t.def.offset * to.length;
        if (t.def.duration <= 0f) SwitchTo(l, t.to, start);
        else BeginBlend(l, t.to, start, t.def.duration);
    }

    void SwitchTo(LayerPlayback l, int state, float time)
    {
        int layerIndex = Array.IndexOf(layers, l);
        int old = l.current;
        float oldTime = l.time;
        bool changed = old != state;
        bool alreadyEntered = false;
        if (l.InTransition)
        {
            // A blend cut short: the state it was bringing in is left, unless it is the one played now.
            int abandoned = l.next;
            l.next = -1;
            if (abandoned == state) alreadyEntered = true;
            else if (abandoned != old) Notify(false, l.states[abandoned], l.nextTime, layerIndex);
        }
        l.current = state;
        l.time = time;
        l.entered = true;
        if (changed)
        {
            Notify(false, l.states[old], oldTime, layerIndex);
            if (!alreadyEntered) Notify(true, l.states[state], time, layerIndex);
        }
    }

    void BeginBlend(LayerPlayback l, int state, float time, float duration)
    {
        int layerIndex = Array.IndexOf(layers, l);
        if (l.InTransition)
        {
            // A new blend replaces a running one: the state being blended in becomes the source.
            EndBlend(l, layerIndex);
        }
        l.next = state;
        l.nextTime = time;
        l.nextEntered = true;
        l.blendElapsed = 0f;
        l.blendDuration = duration;
        if (state != l.current) Notify(true, l.states[state], time, layerIndex);
    }

    void EndBlend(LayerPlayback l, int layerIndex)
    {
        int old = l.current;
        float oldTime = l.time;
        l.current = l.next;
        l.time = l.nextTime;
        l.entered = l.nextEntered;
        l.next = -1;
        l.blendElapsed = l.blendDuration = 0f;
        if (old != l.current) Notify(false, l.states[old], oldTime, layerIndex);
    }

    void Notify(bool enter, BoundState state, float time, int layerIndex)
    {
        handlers.Clear();
        gameObject.GetComponents(handlers);
        if (handlers.Count == 0) return;
        var info = Info(state, time);
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                if (enter) handlers[i].OnStateEnter(this, info, layerIndex);
                else handlers[i].OnStateExit(this, info, layerIndex);
            }
            catch (Exception e)
            {
                Log.Error($"[Animator] State hook of {handlers[i].GetType().Name} on {gameObject.name} failed: {e.Message}", this);
            }
        }
    }

    /// <summary>Fires the clip's events passed between two playing times; a state just entered includes its entry time.</summary>
    void FireEvents(BoundState st, float prev, float now, ref bool entered)
    {
        if (now <= prev) return;
        bool start = entered;
        entered = false;
        var unheard = ClipEventDispatcher.FirePassed(gameObject, st.clip, st.length, st.def.loop, prev, now, start);
        if (unheard != null)
            WarnOnce($"[Animator] Animation event '{unheard.function}' of clip '{st.clip?.name}' has no receiver on {gameObject.name}");
    }

    /// <summary>Blends every layer's states over the defaults and writes what changed.</summary>
    void WritePose()
    {
        int n = bindings.Length;
        if (n == 0 && referenceBindings.Length == 0) return;
        int frame = ++stamp;
        for (int i = 0; i < n; i++) values[i] = defaults[i];

        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float w = li == 0 ? 1f : l.weight;
            if (w <= 0f) continue;
            var a = l.states[l.current];
            int sa = ++stamp;
            Sample(a, l.time, layerA, stampA, sa);
            BoundState? b = null;
            float blend = 0f;
            int sb = 0;
            if (l.InTransition)
            {
                b = l.states[l.next];
                blend = l.Blend;
                sb = ++stamp;
                Sample(b, l.nextTime, layerB, stampB, sb);
            }
            int done = ++stamp;
            Combine(a, sa, sb, blend, w, done, frame);
            if (b != null) Combine(b, sa, sb, blend, w, done, frame);

            // Stepped tracks follow whichever state dominates the blend.
            var lead = b != null && blend >= 0.5f ? b : a;
            float leadTime = lead == a ? l.time : l.nextTime;
            WriteReferences(lead, leadTime);
        }

        for (int i = 0; i < n; i++)
        {
            if (stampFrame[i] == frame)
            {
                bindings[i]!.Write(values[i]);
                wasAnimated[i] = true;
            }
            else if (wasAnimated[i])
            {
                // No clip animates it any more: back to its bound value once, then leave it alone.
                bindings[i]!.Write(defaults[i]);
                wasAnimated[i] = false;
            }
        }
        for (int i = 0; i < eulerGroups.Length; i++) eulerGroups[i].Flush();
    }

    void Sample(BoundState st, float time, float[] into, int[] stamps, int s)
    {
        var curves = st.clip?.curves;
        if (curves == null) return;
        float t = st.ClipTime(time);
        for (int i = 0; i < curves.Length; i++)
        {
            int bi = st.curveBindings[i];
            if (bi < 0) continue;
            into[bi] = curves[i].curve.Evaluate(t);
            stamps[bi] = s;
        }
    }

    // For every property one of the two states animates: blend A and B (a state that does not
    // animate it contributes the value beneath this layer), then lay it over the lower layers by weight.
    void Combine(BoundState st, int sa, int sb, float blend, float weight, int done, int frame)
    {
        var map = st.curveBindings;
        for (int i = 0; i < map.Length; i++)
        {
            int bi = map[i];
            if (bi < 0 || stampDone[bi] == done) continue;
            stampDone[bi] = done;
            float below = values[bi];
            float va = stampA[bi] == sa ? layerA[bi] : below;
            float vb = sb != 0 && stampB[bi] == sb ? layerB[bi] : below;
            float v = sb != 0 ? va + (vb - va) * blend : va;
            values[bi] = below + (v - below) * weight;
            stampFrame[bi] = frame;
        }
    }

    void WriteReferences(BoundState st, float time)
    {
        var tracks = st.clip?.references;
        if (tracks == null) return;
        float t = st.ClipTime(time);
        for (int i = 0; i < tracks.Length; i++)
        {
            int bi = st.referenceBindings[i];
            if (bi < 0) continue;
            var v = tracks[i].ValueAt(t);
            if (v == null || ReferenceEquals(v, referenceValues[bi])) continue;
            referenceValues[bi] = v;
            try
            {
                referenceBindings[bi]!.Write(v);
            }
            catch (Exception e)
            {
                Log.Error($"[Animator] Switching '{tracks[i].property}' to '{v}' on {gameObject.name} failed: {e.Message}", this);
            }
        }
    }
}
