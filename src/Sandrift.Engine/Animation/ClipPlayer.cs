namespace Sandrift.Engine.Animation;

/// <summary>
/// Plays one clip on its object tree without a state machine: play, stop, loop, sample at a time.
/// Effects that only need "play this motion" use it instead of a whole graph.
/// </summary>
public sealed class ClipPlayer : Behaviour, IFrameAnimated
{
    public AnimationClip? clip;
    /// <summary>Starts playing from the beginning every time the component is enabled.</summary>
    public bool playOnEnable;
    public bool loop;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    AnimationClip? boundClip;
    AnimationBinding?[] bindings = Array.Empty<AnimationBinding?>();
    AnimationReferenceBinding?[] references = Array.Empty<AnimationReferenceBinding?>();
    string?[] referenceValues = Array.Empty<string?>();
    EulerGroup[] eulerGroups = Array.Empty<EulerGroup>();
    readonly HashSet<string> warned = new();
    bool prebinding, prebindMissed;
    bool playing;
    bool entered;
    float time;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip (unwrapped for a looping clip).</summary>
    public float PlayTime => time;

    // Bound when the object comes into the world, so a pooled effect first played in a ride
    // allocates nothing; a path it cannot resolve yet is left to the first use, which warns.
    internal override void OnEngineMaterialize()
    {
        if (clip == null || ReferenceEquals(clip, boundClip)) return;
        prebinding = true;
        prebindMissed = false;
        try
        {
            EnsureBound();
        }
        finally
        {
            prebinding = false;
        }
        if (prebindMissed) boundClip = null;
        else ClipEventDispatcher.Prepare(gameObject, clip);
    }

    internal override void OnEngineEnable()
    {
        AnimationModule.Add(this);
        if (playOnEnable) Play();
    }

    internal override void OnEngineDisable() => AnimationModule.Remove(this);

    internal override void OnEngineDestroy() => AnimationModule.Remove(this);

    /// <summary>Plays the clip from its beginning and shows its first pose at once.</summary>
    public void Play()
    {
        EnsureBound();
        if (boundClip == null) return;
        time = 0f;
        entered = true;
        playing = true;
        Write(0f);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => playing = false;

    /// <summary>Shows the pose at <paramref name="seconds"/> without playing or firing events.</summary>
    public void Sample(float seconds)
    {
        EnsureBound();
        if (boundClip != null) Write(seconds);
    }

    void IFrameAnimated.Advance(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (!playing) return;
        EnsureBound();
        if (boundClip == null)
        {
            playing = false;
            return;
        }
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime;
        float length = boundClip.Length;
        float prev = time;
        time += dt * speed;
        if (time > prev)
        {
            bool start = entered;
            entered = false;
            var unheard = ClipEventDispatcher.FirePassed(gameObject, boundClip, length, loop, prev, loop ? time : MathF.Min(time, length), start);
            if (unheard != null) WarnOnce($"[ClipPlayer] Animation event '{unheard.function}' of clip '{boundClip.name}' has no receiver on {gameObject.name}");
        }
        if (!playing) return; // an event stopped it
        if (!loop && time >= length)
        {
            time = length;
            playing = false;
        }
        Write(time);
    }

    void Write(float seconds)
    {
        var c = boundClip!;
        float length = c.Length;
        float t = loop ? Mathx.Repeat(seconds, length) : Mathx.Clamp(seconds, 0f, length);
        var curves = c.curves;
        for (int i = 0; i < bindings.Length; i++)
            bindings[i]?.Write(curves[i].curve.Evaluate(t));
        for (int i = 0; i < eulerGroups.Length; i++) eulerGroups[i].Flush();
        var tracks = c.references;
        for (int i = 0; i < references.Length; i++)
        {
            if (references[i] == null) continue;
            var v = tracks[i].ValueAt(t);
            if (v == null || ReferenceEquals(v, referenceValues[i])) continue;
            referenceValues[i] = v;
            references[i]!.Write(v);
        }
    }

    void EnsureBound()
    {
        if (ReferenceEquals(clip, boundClip)) return;
        boundClip = clip;
        var c = clip;
        if (c == null)
        {
            bindings = Array.Empty<AnimationBinding?>();
            references = Array.Empty<AnimationReferenceBinding?>();
            eulerGroups = Array.Empty<EulerGroup>();
            return;
        }
        var groups = new Dictionary<Transform, EulerGroup>();
        c.curves ??= Array.Empty<ClipCurve>();
        bindings = new AnimationBinding?[c.curves.Length];
        for (int i = 0; i < c.curves.Length; i++)
        {
            var cc = c.curves[i];
            if (cc?.curve == null) continue;
            var go = Find(cc.path);
            bindings[i] = go == null ? null : AnimationBindings.Resolve(go, cc.property, groups);
            if (bindings[i] == null) WarnOnce($"[ClipPlayer] clip '{c.name}' animates '{cc.property}' on '{cc.path}', which nothing below {gameObject.name} can take");
        }
        c.references ??= Array.Empty<ClipReferenceTrack>();
        references = new AnimationReferenceBinding?[c.references.Length];
        referenceValues = new string?[c.references.Length];
        for (int i = 0; i < c.references.Length; i++)
        {
            var tr = c.references[i];
            if (tr == null) continue;
            var go = Find(tr.path);
            references[i] = go == null ? null : AnimationBindings.ResolveReference(go, tr.property);
            if (references[i] == null) WarnOnce($"[ClipPlayer] clip '{c.name}' switches '{tr.property}' on '{tr.path}', which nothing below {gameObject.name} can take");
            // Every value the track switches to is looked up now, so no switch in play loads a sheet.
            else
                foreach (var k in tr.keys ?? Array.Empty<ClipReferenceKey>())
                    if (k.value != null) references[i]!.Prepare(k.value);
        }
        eulerGroups = new EulerGroup[groups.Count];
        groups.Values.CopyTo(eulerGroups, 0);
    }

    GameObject? Find(string path) => string.IsNullOrEmpty(path) ? gameObject : transform.Find(path)?.gameObject;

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
