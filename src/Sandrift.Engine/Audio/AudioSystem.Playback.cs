/*
 * Turns posted events into mixer voices and keeps steering them each frame. PostEvent looks an
 * event up and hands it to Post, which works recursively through stops, starts and cases until
 * Play starts a clip and records it in a slot of the playing pool. Frame later recomputes curves,
 * pan, container cases and bus levels from the stored base values, and pumps the sink last so that
 * it gets a mixer with current settings. Posting and stepping share the two pools and one scratch
 * chain without locks, so two threads must not enter at once.
 */
namespace Sandrift.Engine.Audio;

public static partial class AudioSystem
{
    /// <summary>Events inside events (a start list, a container's case) go at most this deep.</summary>
    const int MaxDepth = 4;

    // What the system knows of each mixer voice it started: the chain of events that led to it
    // (so a stop of any of them ends it), its object and the live container that owns it.
    sealed class Playing
    {
        /// <summary>
        /// Mixer handle; 0 marks the slot free, and the other fields may then be stale.
        /// </summary>
        public int handle;
        public EventInfo leaf = null!;
        /// <summary>
        /// Event ids from the posted event at index 0 down to the leaf. If A starts B and B plays,
        /// this holds A, B with chainLength 2; later entries are leftovers.
        /// </summary>
        public readonly int[] chain = new int[MaxDepth + 1];
        public int chainLength;
        public GameObject? target;
        public bool global;
        /// <summary>
        /// Id of the owning live container, or 0 for none.
        /// </summary>
        public int container;
        /// <summary>
        /// Values after jitter but before curves. Each frame starts again from these; storing the
        /// modulated level instead would let a 0.5 curve halve it every frame.
        /// </summary>
        public float volume, pitch;
        /// <summary>
        /// Set once the object is found gone, so that its loop is told to stop a single time.
        /// </summary>
        public bool orphaned;
        public bool Has(int eventId)
        {
            for (int i = 0; i < chainLength; i++) if (chain[i] == eventId) return true;
            return false;
        }
    }

    // A looping switch container: it keeps its case playing and cross-fades when the switch or state changes.
    sealed class Container
    {
        /// <summary>
        /// Renewed whenever the pool entry is reused, so voices still fading from its earlier use
        /// are not taken for the new container's.
        /// </summary>
        public int id;
        public EventInfo info = null!;
        public GameObject? target;
        public bool global;
        /// <summary>
        /// Key of the case playing, or "" while the default plays.
        /// </summary>
        public string current = "";
        /// <summary>
        /// Ids down to the container's own event. Cases are posted with this prefix, so stopping
        /// the container or an event above it also reaches the case voices. Post writes the case's
        /// id just past chainLength.
        /// </summary>
        public readonly int[] chain = new int[MaxDepth + 1];
        public int chainLength;
        public bool alive;
    }

    /// <summary>
    /// One slot for each voice the mixer can hold.
    /// </summary>
    static readonly Playing[] playing = new Playing[AudioMixer.MaxVoices];
    static readonly Container[] containers = new Container[32];
    static readonly int[] chainScratch = new int[MaxDepth + 1];
    /// <summary>
    /// Starts at 1 because 0 means "no container" in a playing slot.
    /// </summary>
    static int nextContainerId = 1;
    static Transform? listenerOverride;

    static AudioSystem()
    {
        for (int i = 0; i < playing.Length; i++) playing[i] = new Playing();
        for (int i = 0; i < containers.Length; i++) containers[i] = new Container();
    }

    /// <summary>Posts an event on an object (none: a global, unpositioned event). Unknown names are warned about once.</summary>
    public static void PostEvent(string name, GameObject? target)
    {
        if (!events.TryGetValue(name, out var info))
        {
            if (warnedEvents.Add(name)) Log.Warning($"[AudioSystem] Unknown event \"{name}\"; ignored");
            return;
        }
        // A destroyed object can be a non-null reference that tests false; its event goes on as a
        // global one.
        if (target is not null && !target) target = null;
        Post(info, target, chainScratch, 0, 0);
    }

    /// <summary>
    /// Carries out one event: stops, then starts, then the followed case, then its own clips. The
    /// depth is also the index in the chain where this event's id goes; children write only at
    /// higher indices, so the prefix stays intact while siblings overwrite each other.
    /// </summary>
    static void Post(EventInfo info, GameObject? target, int[] chain, int depth, int container)
    {
        // Depths 0 to 4 fit the chain's five entries. The limit also ends the recursion when
        // events start each other in a circle.
        if (depth > MaxDepth) return;
        chain[depth] = info.id;
        int length = depth + 1;
        var e = info.def;
        // Stops come first so that an event can restart a loop: Play ignores voices already
        // stopping, so the old loop does not block the new one.
        for (int i = 0; i < info.stop.Length; i++) StopEvent(info.stop[i], target, e.fadeOut);
        for (int i = 0; i < info.start.Length; i++) Post(info.start[i], target, chain, length, container);
        if (e.follow != null && e.cases != null)
        {
            string value = Follow(e.follow, target);
            if (e.live)
            {
                // An already live container keeps its case, and the event's own clips are skipped
                // too.
                if (FindContainer(info, target) != null) return;
                var c = NewContainer();
                if (c == null) { Log.Warning($"[AudioSystem] Too many live containers; {info.name} skipped"); return; }
                c.info = info;
                c.target = target;
                c.global = e.global || target is null;
                Array.Copy(chain, c.chain, length);
                c.chainLength = length;
                // A value without a case is stored as "", so the default plays until a value that
                // has a case arrives.
                c.current = e.cases.ContainsKey(value) ? value : "";
                string first = e.cases.TryGetValue(value, out var chosen) ? chosen : e.@default ?? "";
                if (first.Length > 0 && events.TryGetValue(first, out var firstInfo)) Post(firstInfo, target, c.chain, length, c.id);
            }
            else
            {
                string pick = e.cases.TryGetValue(value, out var chosen) ? chosen : e.@default ?? "";
                if (pick.Length > 0 && events.TryGetValue(pick, out var pickInfo)) Post(pickInfo, target, chain, length, container);
            }
        }
        if (info.clips.Length > 0) Play(info, target, chain, length, container);
    }

    static string Follow(string group, GameObject? target)
    {
        // A switch lives on the object; a state group of that name is global.
        if (stateGroups.ContainsKey(group)) return GetState(group);
        return GetSwitch(group, target);
    }

    /// <summary>
    /// Chooses a variant, applies jitter and curves, starts the voice and fills a slot with what
    /// later frames need.
    /// </summary>
    static void Play(EventInfo info, GameObject? target, int[] chain, int length, int container)
    {
        var e = info.def;
        bool global = e.global || target is null;
        // A loop already sounding on this object is left alone: posting it again must not stack it.
        int count = 0;
        // The voice furthest into its clip, judged by clip position rather than by start time.
        Playing? oldest = null;
        for (int i = 0; i < playing.Length; i++)
        {
            var p = playing[i];
            if (p.handle == 0 || p.leaf != info || Mixer.IsStopping(p.handle)) continue;
            if (info.loop && (global ? p.global : ReferenceEquals(p.target, target))) return;
            count++;
            if (oldest == null || Mixer.Time(p.handle) > Mixer.Time(oldest.handle)) oldest = p;
        }
        // The limit counts this event's voices on all objects together, leaving out those already
        // stopping. A maxVoices of 0 acts as 1.
        if (count >= Math.Max(1, e.maxVoices) && oldest != null) Mixer.Stop(oldest.handle, 0.03f);
        var clip = info.clips[PickVariant(info)];
        float volume = e.volume * (1f + e.volumeJitter * (rng.Value * 2f - 1f));
        // Pitch jitter is in semitones: a pitchJitter of 12 with a draw of 1 gives 2^(12/12),
        // twice the rate.
        float pitch = e.pitch * MathF.Pow(2f, e.pitchJitter * (rng.Value * 2f - 1f) / 12f);
        var slot = FreeSlot();
        var listener = Listener();
        var pose = target is not null && !global ? target.transform : null;
        float pan = 0f;
        if (pose != null && listener is not null) pan = Math.Clamp((pose.Position.X - listener.Position.X) / PanWidth, -1f, 1f) * PanDepth;
        float baseVolume = volume, basePitch = pitch;
        Modulate(info, target, ref volume, ref pitch, ref pan, out float cutoff);
        // Loops get at least 20 ms of fade-in; one-shots keep their own value, so a sharp attack
        // survives.
        int handle = Mixer.Start(clip, info.bus, volume, pitch, pan, info.loop || clip.loop, info.loop ? Math.Max(e.fadeIn, 0.02f) : e.fadeIn);
        // The mixer refuses clips under two samples; the slot has not been written yet and stays
        // reusable.
        if (handle == 0) return;
        // Start takes no cut-off, so it is passed here before the voice is first rendered.
        Mixer.Set(handle, volume, pitch, pan, cutoff);
        slot.handle = handle;
        slot.leaf = info;
        // Copied because the caller's chain is a shared buffer that the next event overwrites.
        Array.Copy(chain, slot.chain, length);
        slot.chainLength = length;
        slot.target = global ? null : target;
        slot.global = global;
        slot.container = container;
        slot.volume = baseVolume;
        slot.pitch = basePitch;
        slot.orphaned = false;
    }

    // Variants: a random one, never the same twice in a row, so repeated sounds do not machine-gun.
    static int PickVariant(EventInfo info)
    {
        int n = info.clips.Length;
        if (n == 1) return 0;
        int pick = rng.Range(0, n - 1);
        // Steps over the last variant. With three clips and variant 1 last, a draw of 0 stays 0
        // and a draw of 1 becomes 2.
        if (pick >= info.lastVariant && info.lastVariant >= 0) pick++;
        if (pick >= n) pick = 0;
        info.lastVariant = pick;
        return pick;
    }

    // Applies the event's parameter curves to a voice's base level, pitch and pan.
    static void Modulate(EventInfo info, GameObject? target, ref float volume, ref float pitch, ref float pan, out float cutoff)
    {
        // The mixer leaves its voice filter out from 18 kHz up, so this means unfiltered.
        cutoff = 20000f;
        var list = info.def.rtpc;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            float y = Evaluate(r.points, GetParameter(r.param, target), r.step);
            switch (r.target)
            {
                case "volume": volume *= Math.Max(0f, y); break;
                // Kept above zero because the mixer holds a voice at pitch 0 in place, and a held
                // one-shot would not reach its end.
                case "pitch": pitch *= Math.Max(0.01f, y); break;
                case "semitones": pitch *= MathF.Pow(2f, y / 12f); break;
                // With several low-pass curves the lowest cut-off wins.
                case "lowpass": cutoff = Math.Min(cutoff, y); break;
                case "pan": pan = Math.Clamp(pan + y, -1f, 1f); break;
            }
        }
    }

    /// <summary>A piecewise-linear (or stepped) curve of [x, y] points, flat outside its ends.</summary>
    public static float Evaluate(float[][] points, float x, bool step = false)
    {
        // 1 leaves a multiplied level or pitch unchanged.
        if (points.Length == 0) return 1f;
        if (x <= points[0][0]) return points[0][1];
        for (int i = 1; i < points.Length; i++)
        {
            var b = points[i];
            // Relies on points sorted by rising x. For [0, 1] and [10, 0], x = 2.5 gives t = 0.25
            // and y = 0.75, or 1 when stepped; an x exactly on a later point takes that point's y.
            if (x < b[0])
            {
                var a = points[i - 1];
                if (step) return a[1];
                float t = (x - a[0]) / Math.Max(1e-9f, b[0] - a[0]);
                return a[1] + (b[1] - a[1]) * t;
            }
        }
        return points[^1][1];
    }

    /// <summary>
    /// Fades out every voice with this event anywhere in its chain, then retires matching
    /// containers so that a later switch change does not start a new case.
    /// </summary>
    static void StopEvent(EventInfo info, GameObject? target, float fade)
    {
        for (int i = 0; i < playing.Length; i++)
        {
            var p = playing[i];
            if (p.handle == 0 || !p.Has(info.id)) continue;
            // Global voices stop whatever the target; object voices need the same object, so a
            // stop posted without one does not reach them.
            if (!p.global && !ReferenceEquals(p.target, target)) continue;
            Mixer.Stop(p.handle, Math.Max(fade, 0.01f));
        }
        for (int i = 0; i < containers.Length; i++)
        {
            var c = containers[i];
            if (!c.alive) continue;
            bool match = c.info == info;
            for (int k = 0; k < c.chainLength && !match; k++) match = c.chain[k] == info.id;
            if (match && (c.global || ReferenceEquals(c.target, target))) c.alive = false;
        }
    }

    /// <summary>
    /// Finds the live container for this event in the same scope: the global one, or the one on
    /// this object.
    /// </summary>
    static Container? FindContainer(EventInfo info, GameObject? target)
    {
        bool global = info.def.global || target is null;
        for (int i = 0; i < containers.Length; i++)
        {
            var c = containers[i];
            if (c.alive && c.info == info && (global ? c.global : ReferenceEquals(c.target, target))) return c;
        }
        return null;
    }

    /// <summary>
    /// Claims a pool entry by marking it alive; the caller must fill in the rest. Null when all are
    /// in use.
    /// </summary>
    static Container? NewContainer()
    {
        for (int i = 0; i < containers.Length; i++)
        {
            if (containers[i].alive) continue;
            containers[i].alive = true;
            containers[i].id = nextContainerId++;
            return containers[i];
        }
        return null;
    }

    static Playing FreeSlot()
    {
        // A slot whose voice has ended counts as free even before UpdateVoices has cleared its
        // handle.
        for (int i = 0; i < playing.Length; i++)
            if (playing[i].handle == 0 || !Mixer.IsPlaying(playing[i].handle)) return playing[i];
        return playing[0];
    }

    /// <summary>The listener: a transform set by <see cref="SetListener"/>, else the first enabled <see cref="AudioListener"/>.</summary>
    public static Transform? Listener()
    {
        // An override that has been destroyed tests false, and the listener component takes over
        // again.
        if (listenerOverride is not null && listenerOverride) return listenerOverride;
        var l = AudioListener.Active;
        return l is not null ? l.transform : null;
    }

    /// <summary>Pans object voices against this transform (none: the first enabled listener component).</summary>
    public static void SetListener(Transform? listener) => listenerOverride = listener;

    /// <summary>Once a frame (after the late updates): steers every voice, follows containers and snapshots, and feeds the sink.</summary>
    public static void Frame(float deltaSeconds)
    {
        // Containers go first, so a case started now is steered in this same frame.
        UpdateContainers();
        UpdateVoices();
        UpdateSources();
        UpdateBuses(deltaSeconds);
        if (Time.FrameCount % 120 == 0) ForgetDestroyedObjects();
        Sink.Pump(Mixer, deltaSeconds);
    }

    static void UpdateSources() => AudioSource.UpdateAll();

    static void UpdateContainers()
    {
        for (int i = 0; i < containers.Length; i++)
        {
            var c = containers[i];
            if (!c.alive) continue;
            // Only the container is retired here; UpdateVoices sees the same condition and fades
            // its loops.
            if (!c.global && (c.target is null || !c.target || !c.target.ActiveInHierarchy))
            {
                c.alive = false;
                continue;
            }
            string value = Follow(c.info.def.follow!, c.target);
            // A value without a case changes nothing: with cases "sand" and "rock", moving from
            // "sand" to "ice" keeps "sand" playing.
            if (value == c.current || !c.info.def.cases!.TryGetValue(value, out var next)) continue;
            // Cross-fade: the old case fades out as the new one fades in.
            for (int k = 0; k < playing.Length; k++)
                if (playing[k].handle != 0 && playing[k].container == c.id) Mixer.Stop(playing[k].handle, c.info.def.fadeOut);
            c.current = value;
            // Reuses the stored prefix, with its length as the depth, so the new case's chain
            // matches the old one's except from the case's id on.
            if (next.Length > 0 && events.TryGetValue(next, out var info)) Post(info, c.global ? null : c.target, c.chain, c.chainLength, c.id);
        }
    }

    static void UpdateVoices()
    {
        var listener = Listener();
        for (int i = 0; i < playing.Length; i++)
        {
            var p = playing[i];
            if (p.handle == 0) continue;
            // The voice ended or was taken over by the mixer: free the slot and let go of the
            // object.
            if (!Mixer.IsPlaying(p.handle)) { p.handle = 0; p.target = null; continue; }
            if (!p.global && (p.target is null || !p.target || !p.target.ActiveInHierarchy))
            {
                // The object is gone or switched off: its loops fade out, its one-shots play out.
                if (p.leaf.loop && !p.orphaned) Mixer.Stop(p.handle, OrphanFade);
                // Skipping the rest leaves the voice at its last level, pitch and pan while it
                // plays or fades out.
                p.orphaned = true;
                continue;
            }
            float volume = p.volume, pitch = p.pitch, pan = 0f;
            if (!p.global && listener is not null)
                pan = Math.Clamp((p.target!.transform.Position.X - listener.Position.X) / PanWidth, -1f, 1f) * PanDepth;
            Modulate(p.leaf, p.target, ref volume, ref pitch, ref pan, out float cutoff);
            Mixer.Set(p.handle, volume, pitch, pan, cutoff);
        }
    }

    static void UpdateBuses(float dt)
    {
        // Exponential smoothing makes the pace independent of frame rate: a dt equal to
        // SnapshotTime covers about 63% of the remaining gap, and a dt of 0 or less covers none.
        float k = dt <= 0f ? 0f : 1f - MathF.Exp(-dt / SnapshotTime);
        for (int b = 0; b < AudioMixer.BusCount; b++) snapshotTarget[b] = 1f;
        foreach (var (group, value) in states)
        {
            if (!stateGroups.TryGetValue(group, out var def) || !def.values.TryGetValue(value, out var levels)) continue;
            foreach (var (busName, level) in levels)
            {
                int b = AudioMixer.BusIndex(busName);
                // Levels from different state groups multiply, so two groups at 0.5 bring the bus
                // to 0.25.
                if (b >= 0) snapshotTarget[b] *= Math.Max(0f, level);
            }
        }
        for (int b = 0; b < AudioMixer.BusCount; b++)
        {
            snapshot[b] += (snapshotTarget[b] - snapshot[b]) * k;
            float level = busBase[b] * snapshot[b];
            float cutoff = 20000f;
            for (int i = 0; i < busLinks.Count; i++)
            {
                var link = busLinks[i];
                if (link.bus != b) continue;
                // No object is given, so a bus link reads the parameter without an object's own
                // value.
                float y = Evaluate(link.curve, GetParameter(link.parameter, null));
                if (link.lowpass) cutoff = Math.Min(cutoff, y);
                else level *= Math.Max(0f, y);
            }
            Mixer.SetBus(b, level, cutoff);
        }
    }

    static void ForgetDestroyedObjects()
    {
        // Keys are gathered first and removed after the enumeration; the final clear keeps the
        // list from holding on to dead objects.
        objectScratch.Clear();
        foreach (var (obj, _) in objects) if (!obj) objectScratch.Add(obj);
        for (int i = 0; i < objectScratch.Count; i++)
            if (objects.Remove(objectScratch[i], out var gone)) Release(gone);
        objectScratch.Clear();
    }

    /// <summary>The level a bus is heading for (snapshot, parameters and bank level together).</summary>
    public static float BusLevel(string bus) => Mixer.BusLevel(AudioMixer.BusIndex(bus));

    /// <summary>Voices the system started and still tracks, for a given event (on any object).</summary>
    public static int PlayingCount(string eventName)
    {
        if (!events.TryGetValue(eventName, out var info)) return 0;
        int n = 0;
        // Counts through the chain: an event that starts three others counts all their voices,
        // while fading ones are left out.
        for (int i = 0; i < playing.Length; i++)
            if (playing[i].handle != 0 && Mixer.IsPlaying(playing[i].handle) && !Mixer.IsStopping(playing[i].handle) && playing[i].Has(info.id)) n++;
        return n;
    }

    static void ClearPlayback()
    {
        // Drops only the tracking; the mixer's voices are not stopped here.
        for (int i = 0; i < playing.Length; i++) { playing[i].handle = 0; playing[i].target = null; }
        for (int i = 0; i < containers.Length; i++) { containers[i].alive = false; containers[i].target = null; }
        listenerOverride = null;
        AudioSource.ClearAll();
        AudioListener.ClearAll();
    }
}
