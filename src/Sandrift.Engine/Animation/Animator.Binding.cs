/*
 * Turns the names in an animation graph into array indices for one animator, so that playback runs
 * on flat arrays. EnsureBound, which Update calls first, runs Bind when the graph reference has
 * changed; Prebind runs the same Bind earlier and leaves the defaults for EnsureBound to read.
 * Bind builds the layers, the parameter slots and the property bindings, whose index also
 * addresses the default, value, sample and stamp arrays that WritePose uses. It ends in
 * ResetPlayback, which needs these in place. An index of -1 marks something that did not resolve.
 */
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Animation;

// Binding: resolving the graph's states, parameters and clip properties against this object tree, once.
public sealed partial class Animator
{
    AnimationBinding?[] bindings = Array.Empty<AnimationBinding?>();
    float[] defaults = Array.Empty<float>();
    float[] values = Array.Empty<float>();
    float[] layerA = Array.Empty<float>(), layerB = Array.Empty<float>();
    /// <summary>
    /// A slot counts as filled only when its stamp equals the current pass number, so nothing is
    /// cleared between passes. In a first pass with one unblended layer the frame takes 1, the
    /// sample 2 and the combine step 3; a property was sampled if its stampA is 2. New arrays hold
    /// 0, which matches none of these.
    /// </summary>
    int[] stampA = Array.Empty<int>(), stampB = Array.Empty<int>(), stampDone = Array.Empty<int>(), stampFrame = Array.Empty<int>();
    bool[] wasAnimated = Array.Empty<bool>();
    int stamp;
    AnimationReferenceBinding?[] referenceBindings = Array.Empty<AnimationReferenceBinding?>();
    /// <summary>
    /// Last value written per reference binding; WriteReferences skips the write while the same
    /// string instance comes back.
    /// </summary>
    string?[] referenceValues = Array.Empty<string?>();
    EulerGroup[] eulerGroups = Array.Empty<EulerGroup>();

    // Binding ahead (when the object comes into the world) builds everything but leaves reading
    // the properties' own values to the first use, as binding there would: scripts may set them
    // in between (a creature's random size), and those are the values the pose falls back to.
    bool defaultsPending, prebinding, prebindMissed;

    void EnsureBound()
    {
        // Compares by instance: editing the arrays of a bound graph does not bind it again, while
        // setting the graph to null runs Bind to empty the playback state.
        if (ReferenceEquals(graph, boundGraph))
        {
            if (defaultsPending) ReadDefaults();
            return;
        }
        Bind();
    }

    /// <summary>
    /// Binds the graph now, before first use, so a pooled animator first played in a ride allocates
    /// nothing. A path or property it cannot resolve yet (a child added later) leaves the binding to
    /// the first use, which resolves and warns as usual.
    /// </summary>
    void Prebind()
    {
        if (graph == null || ReferenceEquals(graph, boundGraph)) return;
        prebinding = true;
        prebindMissed = false;
        try
        {
            Bind();
        }
        finally
        {
            prebinding = false;
        }
        if (prebindMissed)
        {
            // Forgetting the graph makes the next EnsureBound run the whole Bind again, this time
            // with the defaults read at once.
            boundGraph = null;
            defaultsPending = false;
            return;
        }
        defaultsPending = true;
        foreach (var clip in graph.clips ?? Array.Empty<AnimationClip>()) ClipEventDispatcher.Prepare(gameObject, clip);
    }

    /// <summary>
    /// Must run before the first pose is written, or the values read back would be animated ones.
    /// </summary>
    void ReadDefaults()
    {
        defaultsPending = false;
        for (int i = 0; i < bindings.Length; i++) defaults[i] = bindings[i]!.Read();
    }

    void Bind()
    {
        // Set before anything resolves, because ResolveOnPath takes the graph's name from here and
        // ResetPlayback the parameter defaults. With a null graph the method stops at the emptied
        // fields, and Update returns early.
        boundGraph = graph;
        layers = Array.Empty<LayerPlayback>();
        parameterByHash.Clear();
        parameterTypes = Array.Empty<AnimationParameterType>();
        parameterValues = Array.Empty<float>();
        bindings = Array.Empty<AnimationBinding?>();
        referenceBindings = Array.Empty<AnimationReferenceBinding?>();
        eulerGroups = Array.Empty<EulerGroup>();
        var g = graph;
        if (g == null) return;
        if (!g.validated)
        {
            // The flag sits on the shared graph, so its problems are not logged again by other
            // animators. The result is not used: binding goes on and drops or marks what does not
            // resolve.
            g.validated = true;
            var file = AssetDatabase.PathOf(g);
            g.Validate(file != null ? "assets/" + file : $"graph \"{g.name}\"");
        }

        var ps = g.parameters ?? Array.Empty<AnimationParameter>();
        parameterTypes = new AnimationParameterType[ps.Length];
        parameterValues = new float[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            // An empty entry keeps its slot, a Float at 0 that no name reaches, so that indices
            // still match the graph's parameters in ResetPlayback. Of two parameters with one
            // name, the later takes the hash.
            if (ps[i] == null) continue;
            parameterTypes[i] = ps[i].type;
            parameterByHash[NameToHash(ps[i].name)] = i;
        }

        // Keyed by path and property across clips and layers: if two clips move the same property
        // of one child, both maps hold the same index, which lets WritePose blend them in one
        // slot.
        var bindingIndex = new Dictionary<(string, string), int>();
        var referenceIndex = new Dictionary<(string, string), int>();
        var bindingList = new List<AnimationBinding?>();
        var referenceList = new List<AnimationReferenceBinding?>();
        var groups = new Dictionary<Transform, EulerGroup>();
        var clipCurves = new Dictionary<AnimationClip, int[]>();
        var clipReferences = new Dictionary<AnimationClip, int[]>();

        // The map runs parallel to clip.curves, with -1 for a curve that is empty or unresolved.
        // Sample relies on that to skip missing curves, and on the list keeping its length and
        // order while bound. States that share a clip share one map.
        int[] BindCurves(AnimationClip clip)
        {
            if (clipCurves.TryGetValue(clip, out var done)) return done;
            var curves = clip.curves ?? Array.Empty<ClipCurve>();
            var map = new int[curves.Length];
            for (int i = 0; i < curves.Length; i++)
            {
                var c = curves[i];
                map[i] = -1;
                if (c == null || c.curve == null) continue;
                var key = (c.path ?? "", c.property ?? "");
                if (!bindingIndex.TryGetValue(key, out int index))
                {
                    var binding = ResolveOnPath(key.Item1, key.Item2, clip.name, groups);
                    index = binding == null ? -1 : bindingList.Count;
                    if (binding != null) bindingList.Add(binding);
                    bindingIndex[key] = index;
                }
                map[i] = index;
            }
            clipCurves[clip] = map;
            return map;
        }

        int[] BindReferences(AnimationClip clip)
        {
            if (clipReferences.TryGetValue(clip, out var done)) return done;
            var tracks = clip.references ?? Array.Empty<ClipReferenceTrack>();
            var map = new int[tracks.Length];
            for (int i = 0; i < tracks.Length; i++)
            {
                var tr = tracks[i];
                map[i] = -1;
                if (tr == null) continue;
                var key = (tr.path ?? "", tr.property ?? "");
                if (!referenceIndex.TryGetValue(key, out int index))
                {
                    AnimationReferenceBinding? binding = null;
                    var go = FindPath(key.Item1);
                    if (go == null) WarnOnce($"[Animator] {g.name}: clip '{clip.name}' animates '{key.Item1}', which is not below {gameObject.name}");
                    else
                    {
                        binding = AnimationBindings.ResolveReference(go, key.Item2);
                        if (binding == null) WarnOnce($"[Animator] {g.name}: clip '{clip.name}' switches '{key.Item2}' on '{key.Item1}', which nothing can animate");
                    }
                    index = binding == null ? -1 : referenceList.Count;
                    if (binding != null) referenceList.Add(binding);
                    referenceIndex[key] = index;
                }
                map[i] = index;
                // Runs even when the index came from an earlier clip, since this clip's keys may
                // hold other values.
                if (index >= 0)
                    foreach (var k in tr.keys ?? Array.Empty<ClipReferenceKey>())
                        if (k.value != null) referenceList[index]!.Prepare(k.value);
            }
            clipReferences[clip] = map;
            return map;
        }

        var ls = g.layers ?? Array.Empty<AnimationLayer>();
        var playbacks = new List<LayerPlayback>();
        foreach (var layer in ls)
        {
            // Skipped layers take no index: with layers A, empty, B, layer B becomes 1, the number
            // its state handlers receive.
            if (layer == null) continue;
            var states = new List<BoundState>();
            foreach (var st in layer.states ?? Array.Empty<AnimationState>())
            {
                if (st == null) continue;
                var clip = g.FindClip(st.clip);
                // Without a clip the length is 1, which gives Update something to divide by and
                // makes normalised time equal playing time in seconds.
                states.Add(new BoundState
                {
                    def = st,
                    clip = clip,
                    length = clip?.Length ?? 1f,
                    shortHash = NameToHash(st.name),
                    fullHash = NameToHash(layer.name + "." + st.name),
                    curveBindings = clip != null ? BindCurves(clip) : Array.Empty<int>(),
                    referenceBindings = clip != null ? BindReferences(clip) : Array.Empty<int>(),
                });
            }
            if (states.Count == 0)
            {
                // A layer needs a state to stand in; an empty one animates nothing.
                states.Add(new BoundState { def = new AnimationState { name = "Empty" }, shortHash = NameToHash("Empty"), fullHash = NameToHash(layer.name + ".Empty") });
            }
            var playback = new LayerPlayback { def = layer, states = states.ToArray(), weight = Mathx.Clamp01(layer.weight) };
            // Searches the bound list, which leaves out empty entries, so the index can differ
            // from the one in layer.states; the first of two equal names wins.
            int StateIndex(string stateName)
            {
                for (int i = 0; i < playback.states.Length; i++)
                    if (playback.states[i].def.name == stateName) return i;
                return -1;
            }
            // An unknown default gives -1, which Max turns into the first state.
            playback.defaultState = Math.Max(0, string.IsNullOrEmpty(layer.defaultState) ? 0 : StateIndex(layer.defaultState));

            var any = new List<BoundTransition>();
            var perState = new List<BoundTransition>[playback.states.Length];
            foreach (var tr in layer.transitions ?? Array.Empty<AnimationTransition>())
            {
                if (tr == null) continue;
                int to = StateIndex(tr.to);
                if (to < 0) continue;
                var conditions = tr.conditions ?? Array.Empty<AnimationCondition>();
                var bound = new BoundTransition { def = tr, to = to, parameters = new int[conditions.Length] };
                // A condition that is empty or names an unknown parameter gets -1, and Holds then
                // refuses the transition before it reads that condition.
                for (int c = 0; c < conditions.Length; c++)
                    bound.parameters[c] = conditions[c] != null && parameterByHash.TryGetValue(NameToHash(conditions[c].parameter), out int p) ? p : -1;
                // Both lists keep the graph's order, which is priority: CheckTransitions takes the
                // first that holds, any-state ones before the state's own. An unknown source drops
                // the transition.
                if (tr.IsFromAnyState) any.Add(bound);
                else if (StateIndex(tr.from) is int from and >= 0) (perState[from] ??= new()).Add(bound);
            }
            playback.anyState = any.ToArray();
            for (int i = 0; i < playback.states.Length; i++)
                playback.states[i].transitions = perState[i]?.ToArray() ?? Array.Empty<BoundTransition>();
            playbacks.Add(playback);
        }
        layers = playbacks.ToArray();

        bindings = bindingList.ToArray();
        int n = bindings.Length;
        defaults = new float[n];
        if (!prebinding) ReadDefaults();
        values = new float[n];
        layerA = new float[n];
        layerB = new float[n];
        stampA = new int[n];
        stampB = new int[n];
        stampDone = new int[n];
        stampFrame = new int[n];
        wasAnimated = new bool[n];
        referenceBindings = referenceList.ToArray();
        referenceValues = new string?[referenceBindings.Length];
        // Resolve was handed this dictionary for the curve properties; WritePose flushes the
        // groups after the bindings have been written.
        eulerGroups = new EulerGroup[groups.Count];
        groups.Values.CopyTo(eulerGroups, 0);

        ResetPlayback();
    }

    AnimationBinding? ResolveOnPath(string path, string property, string clipName, Dictionary<Transform, EulerGroup> groups)
    {
        var go = FindPath(path);
        if (go == null)
        {
            WarnOnce($"[Animator] {boundGraph?.name}: clip '{clipName}' animates '{path}', which is not below {gameObject.name}");
            return null;
        }
        var binding = AnimationBindings.Resolve(go, property, groups);
        if (binding == null) WarnOnce($"[Animator] {boundGraph?.name}: clip '{clipName}' animates '{property}' on '{path}', which nothing can animate");
        return binding;
    }

    GameObject? FindPath(string path) =>
        string.IsNullOrEmpty(path) ? gameObject : transform.Find(path)?.gameObject;

    /// <summary>Every layer back to its default state at time 0 and every parameter back to its default.</summary>
    void ResetPlayback()
    {
        var ps = boundGraph?.parameters;
        for (int i = 0; i < parameterValues.Length; i++)
        {
            float v = ps?[i]?.defaultValue ?? 0f;
            // An Int default of 2.7 starts as 2 and -2.7 as -2, and a Bool default of 0.5 starts
            // as 1; a Trigger starts unset whatever its default says.
            parameterValues[i] = parameterTypes[i] switch
            {
                AnimationParameterType.Int => MathF.Truncate(v),
                AnimationParameterType.Bool => v != 0f ? 1f : 0f,
                AnimationParameterType.Trigger => 0f,
                _ => v,
            };
        }
        // Forgetting the last values makes the next pose write its reference values again, even if
        // they are the ones already shown.
        Array.Clear(referenceValues);
        foreach (var l in layers)
        {
            l.current = l.defaultState;
            l.time = 0f;
            // Marks the state as just entered, so the first forward step also counts events at
            // time 0.
            l.entered = true;
            l.next = -1;
            l.blendElapsed = l.blendDuration = 0f;
        }
    }
}
