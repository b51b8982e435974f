namespace Sandrift.Engine.Animation;

/// <summary>
/// Plays a rig's <see cref="AnimationGraph"/> on its object tree: layers of states with
/// transitions on parameters, clips that drive properties of child objects, animation events
/// that call methods by name, and state enter and exit hooks. The engine advances every enabled
/// animator once a frame, after the updates and before the late updates.
/// </summary>
public sealed partial class Animator : Behaviour, IFrameAnimated
{
    /// <summary>The rig's animation asset.</summary>
    public AnimationGraph? graph;
    /// <summary>Playback speed of every layer; 0 holds the pose (states can still be posed with <see cref="Play(int, int, float)"/>).</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>
    /// Keep states and parameters while the object is inactive; otherwise activating it again (a
    /// pooled creature reused) starts from the defaults. Switching only the component off and on keeps them.
    /// </summary>
    public bool keepStateOnDisable;

    AnimationGraph? boundGraph;
    LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    AnimationParameterType[] parameterTypes = Array.Empty<AnimationParameterType>();
    float[] parameterValues = Array.Empty<float>();
    readonly Dictionary<int, int> parameterByHash = new();
    readonly HashSet<string> warned = new();
    bool resetOnEnable;

    /// <summary>The hash that names a parameter or a state; compute it once and keep it.</summary>
    public static int NameToHash(string name)
    {
        // FNV-1a over the characters: stable across runs and platforms, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261u;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>Number of layers of the graph (0 without one).</summary>
    public int LayerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    /// <summary>True once a graph is set and bound.</summary>
    public bool HasGraph
    {
        get
        {
            EnsureBound();
            return boundGraph != null;
        }
    }

    // ---- engine hooks ----

    internal override void OnEngineMaterialize() => Prebind();

    internal override void OnEngineEnable()
    {
        if (resetOnEnable) ResetPlayback();
        resetOnEnable = false;
        AnimationModule.Add(this);
    }

    internal override void OnEngineDisable()
    {
        if (!gameObject.ActiveInHierarchy && !keepStateOnDisable) resetOnEnable = true;
        AnimationModule.Remove(this);
    }

    internal override void OnEngineDestroy() => AnimationModule.Remove(this);

    void IFrameAnimated.Advance(float scaledDeltaTime, float unscaledDeltaTime) =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime);

    // ---- layers ----

    /// <summary>Index of the layer with that name, or −1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].def.name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) =>
        ValidLayer(layerIndex) ? layers[layerIndex].def.name : "";

    public float GetLayerWeight(int layerIndex) =>
        ValidLayer(layerIndex) ? layers[layerIndex].weight : 0f;

    /// <summary>Sets a layer's blend weight (0..1; the base layer always counts fully).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (ValidLayer(layerIndex)) layers[layerIndex].weight = Mathx.Clamp01(weight);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(NameToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    public float GetFloat(string name) => Get(NameToHash(name), name);
    public float GetFloat(int hash) => Get(hash, null);

    public void SetInteger(string name, int value) => SetInteger(NameToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    public int GetInteger(string name) => (int)Get(NameToHash(name), name);
    public int GetInteger(int hash) => (int)Get(hash, null);

    public void SetBool(string name, bool value) => Set(NameToHash(name), value ? 1f : 0f, name);
    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, null);
    public bool GetBool(string name) => Get(NameToHash(name), name) != 0f;
    public bool GetBool(int hash) => Get(hash, null) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/> clears it.</summary>
    public void SetTrigger(string name) => Set(NameToHash(name), 1f, name);
    public void SetTrigger(int hash) => Set(hash, 1f, null);
    public void ResetTrigger(string name) => Set(NameToHash(name), 0f, name);
    public void ResetTrigger(int hash) => Set(hash, 0f, null);

    /// <summary>True when the graph has a parameter with that name hash.</summary>
    public bool HasParameter(int hash)
    {
        EnsureBound();
        return parameterByHash.ContainsKey(hash);
    }

    void SetFloat(int hash, float value, string? name) => Set(hash, value, name);

    void SetInteger(int hash, int value, string? name) => Set(hash, value, name);

    void Set(int hash, float value, string? name)
    {
        EnsureBound();
        if (parameterByHash.TryGetValue(hash, out int i))
        {
            parameterValues[i] = parameterTypes[i] == AnimationParameterType.Int ? MathF.Truncate(value) : value;
        }
        else WarnOnce($"[Animator] Parameter '{name ?? hash.ToString()}' does not exist on {gameObject.name}");
    }

    float Get(int hash, string? name)
    {
        EnsureBound();
        if (parameterByHash.TryGetValue(hash, out int i)) return parameterValues[i];
        WarnOnce($"[Animator] Parameter '{name ?? hash.ToString()}' does not exist on {gameObject.name}");
        return 0f;
    }

    // ---- playing states ----

    /// <summary>
    /// Switches a layer to a state at once. The layer −1 means the first layer that has the state;
    /// a normalised time of −∞ starts a new state from its beginning and leaves a playing one where it is.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(NameToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Switches to the state with that hash (its own name or "Layer.State").</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    /// <summary>Blends a layer into a state over <paramref name="duration"/> seconds, from <paramref name="normalizedTime"/> (−∞: its beginning).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(NameToHash(stateName), duration, layer, normalizedTime, stateName);

    public void CrossFade(int stateHash, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(stateHash, duration, layer, normalizedTime, null);

    /// <summary>True when a layer has a state with that hash.</summary>
    public bool HasState(int layer, int stateHash)
    {
        EnsureBound();
        return ValidLayer(layer) && FindState(layers[layer], stateHash) >= 0;
    }

    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBound();
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        return Info(l.states[l.current], l.time);
    }

    /// <summary>The state a layer is blending into, or an empty record outside a transition.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        EnsureBound();
        if (!ValidLayer(layer) || !layers[layer].InTransition) return default;
        var l = layers[layer];
        return Info(l.states[l.next], l.nextTime);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return ValidLayer(layer) && layers[layer].InTransition;
    }

    /// <summary>Binds the graph to the object tree again (after the tree or the graph changed).</summary>
    public void Rebind()
    {
        boundGraph = null;
        EnsureBound();
    }

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindTarget(hash, layer, name, out var l, out int s)) return;
        var st = l.states[s];
        float time = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime)
            ? (s == l.current && !l.InTransition ? l.time : 0f)
            : normalizedTime * st.length;
        SwitchTo(l, s, time);
    }

    void CrossFade(int hash, float duration, int layer, float normalizedTime, string? name)
    {
        if (!FindTarget(hash, layer, name, out var l, out int s)) return;
        var st = l.states[s];
        float time = float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime) ? 0f : normalizedTime * st.length;
        if (duration <= 0f)
        {
            SwitchTo(l, s, time);
            return;
        }
        BeginBlend(l, s, time, duration);
    }

    bool FindTarget(int hash, int layer, string? name, out LayerPlayback playback, out int state)
    {
        EnsureBound();
        playback = null!;
        state = -1;
        if (layer >= 0)
        {
            if (ValidLayer(layer)) { playback = layers[layer]; state = FindState(playback, hash); }
        }
        else
        {
            for (int i = 0; i < layers.Length && state < 0; i++) { playback = layers[i]; state = FindState(playback, hash); }
        }
        if (state >= 0) return true;
        if (boundGraph != null) WarnOnce($"[Animator] State '{name ?? hash.ToString()}' not found on {gameObject.name}");
        return false;
    }

    static int FindState(LayerPlayback l, int hash)
    {
        for (int i = 0; i < l.states.Length; i++)
            if (l.states[i].shortHash == hash || l.states[i].fullHash == hash) return i;
        return -1;
    }

    bool ValidLayer(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length;
    }

    AnimationStateInfo Info(BoundState st, float time) =>
        new(st.shortHash, st.fullHash, time / st.length, st.length, st.def.speed, st.def.loop);

    void WarnOnce(string message)
    {
        if (prebinding)
        {
            prebindMissed = true;
            return;
        }
        if (warned.Add(message)) Log.Warning(message, this);
    }
}
