using System.Diagnostics;
using System.Text.Json;
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Audio;

/// <summary>
/// The event-based audio middleware: banks of synthesised sounds, events posted on objects, global
/// states that act as mix snapshots, per-object switches and real-time parameters, a listener that
/// pans object voices, and the engine's own audio sources, all mixed by one <see cref="AudioMixer"/>
/// into <see cref="Sink"/> once a frame. Values set before a bank loads are kept; unknown names are
/// warned about once each and ignored.
/// </summary>
public static partial class AudioSystem
{
    /// <summary>Metres from the listener at which an object's voice sits fully to one side.</summary>
    public const float PanWidth = 24f;
    /// <summary>How far object voices pan at most (never hard to one ear).</summary>
    public const float PanDepth = 0.7f;
    /// <summary>Seconds a mix snapshot takes to settle.</summary>
    public const float SnapshotTime = 0.3f;
    /// <summary>Seconds an object's loops take to fade when it is destroyed or switched off.</summary>
    public const float OrphanFade = 0.3f;

    /// <summary>The mixer every voice plays in.</summary>
    public static AudioMixer Mixer { get; } = new();
    /// <summary>Where the mix goes: silent by default, the desktop's device when it has one, a capture in tests.</summary>
    public static IAudioSink Sink { get; set; } = new SilentSink();

    static readonly HashSet<string> loadedBanks = new();
    static readonly Dictionary<string, AudioClip> clips = new();
    static readonly Dictionary<string, EventInfo> events = new();
    static readonly List<EventInfo> eventList = new();
    static readonly HashSet<string> knownParameters = new();
    static readonly Dictionary<string, BankData.StateGroup> stateGroups = new();
    static readonly Dictionary<string, HashSet<string>> switchGroups = new();
    static readonly List<BusLink> busLinks = new();
    static readonly float[] busBase = { 1f, 1f, 1f, 1f, 1f };
    static readonly float[] snapshot = { 1f, 1f, 1f, 1f, 1f };
    static readonly float[] snapshotTarget = new float[AudioMixer.BusCount];

    static readonly Dictionary<string, float> globalParameters = new();
    static readonly Dictionary<string, float> parameterDefaults = new();
    static readonly Dictionary<string, string> states = new(32);
    static readonly Dictionary<GameObject, ObjectAudio> objects = new(256, ReferenceEqualityComparer.Instance);
    static readonly List<GameObject> objectScratch = new(64);
    // The sound state of an object (its switches and parameters) is made for a ride's worth of
    // objects at start-up and reused when they go: a pickup's first sound in play makes none.
    const int SpareObjectAudio = 96;
    static readonly Stack<ObjectAudio> spareObjects = SpareObjects();

    static readonly HashSet<string> warnedEvents = new(), warnedParameters = new();
    // Keyed by group and value, so a repeated unknown state or switch joins no text.
    // (The comparer is asked for now: the runtime makes it at the first repeat otherwise.)
    static readonly HashSet<(string, string)> warnedStates = new(EqualityComparer<(string, string)>.Default), warnedSwitches = new(EqualityComparer<(string, string)>.Default);
    static readonly RandomGenerator rng = new(7919);

    /// <summary>Seconds the last bank load took, and the bytes of samples it made.</summary>
    public static double LastLoadSeconds { get; private set; }
    public static long LoadedSampleBytes { get; private set; }

    /// <summary>Set when at least one bank is loaded.</summary>
    public static bool HasBank => loadedBanks.Count > 0;

    sealed class BusLink
    {
        public string parameter = "";
        public int bus;
        public bool lowpass;
        public float[][] curve = Array.Empty<float[]>();
    }

    sealed class ObjectAudio
    {
        public readonly Dictionary<string, float> parameters = new(8);
        public readonly Dictionary<string, string> switches = new(8);
    }

    static Stack<ObjectAudio> SpareObjects()
    {
        var spare = new Stack<ObjectAudio>(SpareObjectAudio * 2);
        for (int i = 0; i < SpareObjectAudio; i++) spare.Push(new ObjectAudio());
        return spare;
    }

    /// <summary>Takes an object's sound state back for reuse.</summary>
    static void Release(ObjectAudio o)
    {
        o.parameters.Clear();
        o.switches.Clear();
        spareObjects.Push(o);
    }

    /// <summary>Loads a bank "assets/audio/{name}.json" and synthesises its patches. A bank already loaded is not loaded again.</summary>
    public static bool LoadBank(string name)
    {
        if (loadedBanks.Contains(name)) return true;
        string relative = "audio/" + name + ".json";
        string? path = SafeAssetPath(relative);
        if (path == null || !File.Exists(path))
        {
            Log.Error($"[AudioSystem] Bank \"{name}\" not found (assets/{relative})");
            return false;
        }
        var data = ReadBank(File.ReadAllText(path), "assets/" + relative);
        if (data == null) return false;
        return LoadBank(name, data, "assets/" + relative);
    }

    /// <summary>Installs a bank given as data (tools and tests); a bank of that name already loaded is kept.</summary>
    public static bool LoadBank(string name, BankData data, string shownFile)
    {
        if (loadedBanks.Contains(name)) return true;
        var clock = Stopwatch.StartNew();
        Install(data, shownFile);
        loadedBanks.Add(name);
        LastLoadSeconds = clock.Elapsed.TotalSeconds;
        Log.Info(FormattableString.Invariant($"[AudioSystem] Loaded bank {name}: {clips.Count} sounds, {events.Count} events in {LastLoadSeconds:F2} s"));
        return true;
    }

    /// <summary>
    /// Reads a bank file entry by entry: a malformed patch, event, parameter or state is logged with
    /// the file and its path and left out, and the rest of the bank still loads. Null when the file
    /// is not a JSON object at all.
    /// </summary>
    public static BankData? ReadBank(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"[AudioSystem] {file}: not JSON ({e.Message})");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[AudioSystem] {file} $: expected an object");
                return null;
            }
            var bank = new BankData();
            if (root.TryGetProperty("seed", out var seed) && seed.TryGetInt32(out int s)) bank.seed = s;
            Entries(root, "buses", bank.buses, file);
            Entries(root, "parameters", bank.parameters, file);
            Entries(root, "states", bank.states, file);
            Entries(root, "switches", bank.switches, file);
            Entries(root, "patches", bank.patches, file);
            Entries(root, "events", bank.events, file);
            return bank;
        }
    }

    static void Entries<T>(JsonElement root, string section, Dictionary<string, T> into, string file)
    {
        if (!root.TryGetProperty(section, out var element)) return;
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"[AudioSystem] {file} $.{section}: expected an object");
            return;
        }
        foreach (var entry in element.EnumerateObject())
        {
            try
            {
                var value = entry.Value.Deserialize<T>(JsonOptions);
                if (value != null) into[entry.Name] = value;
                else Log.Error($"[AudioSystem] {file} $.{section}.{entry.Name}: empty; left out");
            }
            catch (JsonException e)
            {
                string where = e.Path is { Length: > 1 } p ? p.Substring(1) : "";
                Log.Error($"[AudioSystem] {file} $.{section}.{entry.Name}{where}: {e.Message}; left out");
            }
        }
    }

    /// <summary>The reader's settings: fields, comments and trailing commas, as designers write them.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A path under assets/, or null (with an error) when it would lead outside it.</summary>
    public static string? SafeAssetPath(string relative)
    {
        string root = Path.GetFullPath(AssetDatabase.Root);
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
        {
            Log.Error($"[AudioSystem] \"{relative}\" is not a path inside assets/");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            Log.Error($"[AudioSystem] \"{relative}\" leads outside assets/; ignored");
            return null;
        }
        return full;
    }

    static void Install(BankData data, string file)
    {
        foreach (var (busName, level) in data.buses)
        {
            int b = AudioMixer.BusIndex(busName);
            if (b < 0) Log.Error($"[AudioSystem] {file} $.buses.{busName}: no such bus");
            else busBase[b] = Math.Clamp(level, 0f, 1f);
        }
        int seed = data.seed;
        // Synthesis is pure work on each patch's own seeded generator, so the patches are rendered
        // side by side and joined before the bank is installed: the same seed gives the same sounds
        // whatever the number of cores, and the start-up waits a fraction as long.
        var names = new List<string>(data.patches.Keys);
        var rendered = new float[]?[names.Count];
        Parallel.For(0, names.Count, i =>
        {
            var patch = data.patches[names[i]];
            if (patch.file == null) rendered[i] = Synth.Render(patch, seed ^ StableHash(names[i]));
        });
        for (int i = 0; i < names.Count; i++)
        {
            string patchName = names[i];
            var patch = data.patches[patchName];
            AudioClip? clip;
            if (patch.file != null)
            {
                string? wav = SafeAssetPath(patch.file);
                clip = wav == null ? null : WavFile.Read(wav, "assets/" + patch.file);
                if (clip != null) clip.loop = patch.loop;
            }
            else
            {
                if (!(patch.length <= Synth.MaxLength)) Log.Error($"[AudioSystem] {file} $.patches.{patchName}.length: {patch.length} s; rendered {Synth.MaxLength} s at most");
                clip = new AudioClip(patchName, rendered[i]!, Synth.SampleRate, patch.loop);
            }
            // A patch that failed stays silent: its events play nothing rather than vanish.
            clip ??= new AudioClip(patchName, Array.Empty<float>());
            clip.name = patchName;
            clips[patchName] = clip;
            LoadedSampleBytes += clip.samples.Length * sizeof(float);
        }
        foreach (var (pname, p) in data.parameters)
        {
            knownParameters.Add(pname);
            parameterDefaults[pname] = p.@default;
            Links(pname, p.busVolume, false, file);
            Links(pname, p.busLowpass, true, file);
        }
        foreach (var (group, def) in data.states)
        {
            stateGroups[group] = def;
            if (!states.ContainsKey(group)) states[group] = def.@default;
        }
        foreach (var (group, values) in data.switches) switchGroups[group] = new HashSet<string>(values);
        foreach (var (ename, e) in data.events)
        {
            var info = new EventInfo(ename, eventList.Count, e, AudioMixer.BusIndex(e.bus));
            if (info.bus < 0)
            {
                Log.Error($"[AudioSystem] {file} $.events.{ename}.bus: no bus \"{e.bus}\"");
                info.bus = AudioMixer.Sfx;
            }
            events[ename] = info;
            eventList.Add(info);
        }
        foreach (var info in eventList) Resolve(info, file);
    }

    static void Links(string parameter, Dictionary<string, float[][]>? map, bool lowpass, string file)
    {
        if (map == null) return;
        foreach (var (busName, curve) in map)
        {
            int b = AudioMixer.BusIndex(busName);
            if (b < 0) { Log.Error($"[AudioSystem] {file} $.parameters.{parameter}: no bus \"{busName}\""); continue; }
            busLinks.Add(new BusLink { parameter = parameter, bus = b, lowpass = lowpass, curve = curve });
        }
    }

    static void Resolve(EventInfo info, string file)
    {
        var e = info.def;
        if (e.play != null)
        {
            var list = new List<AudioClip>();
            foreach (var p in e.play)
            {
                if (clips.TryGetValue(p, out var c)) list.Add(c);
                else Log.Error($"[AudioSystem] {file} $.events.{info.name}.play: no patch \"{p}\"");
            }
            info.clips = list.ToArray();
            foreach (var c in info.clips) info.loop |= c.loop;
        }
        info.start = Refs(e.start, info.name, "start", file);
        info.stop = Refs(e.stop, info.name, "stop", file);
        if (e.cases != null)
            foreach (var (value, target) in e.cases)
                if (target.Length > 0 && !events.ContainsKey(target))
                    Log.Error($"[AudioSystem] {file} $.events.{info.name}.cases.{value}: no event \"{target}\"");
        if (e.rtpc != null)
            foreach (var r in e.rtpc)
                if (!knownParameters.Contains(r.param))
                    Log.Error($"[AudioSystem] {file} $.events.{info.name}.rtpc: no parameter \"{r.param}\"");
    }

    static EventInfo[] Refs(string[]? names, string owner, string field, string file)
    {
        if (names == null) return Array.Empty<EventInfo>();
        var list = new List<EventInfo>();
        foreach (var n in names)
        {
            if (events.TryGetValue(n, out var target)) list.Add(target);
            else Log.Error($"[AudioSystem] {file} $.events.{owner}.{field}: no event \"{n}\"");
        }
        return list.ToArray();
    }

    // Patch seeds must not depend on the process (string.GetHashCode is randomised per run).
    static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    /// <summary>A synthesised or loaded sound of a loaded bank by patch name; null when none.</summary>
    public static AudioClip? GetClip(string patch) => clips.TryGetValue(patch, out var c) ? c : null;

    /// <summary>The names of the loaded events, states, switch groups and parameters.</summary>
    public static IEnumerable<string> EventNames => events.Keys;
    public static IEnumerable<string> PatchNames => clips.Keys;
    public static bool HasEvent(string name) => events.ContainsKey(name);
    public static bool HasParameter(string name) => knownParameters.Contains(name);
    public static bool HasStateValue(string group, string value) => stateGroups.TryGetValue(group, out var g) && g.values.ContainsKey(value);
    public static bool HasSwitchValue(string group, string value) => switchGroups.TryGetValue(group, out var g) && g.Contains(value);

    /// <summary>Sets a global state; a group's value picks the bus levels of its snapshot and the music that follows it.</summary>
    public static void SetState(string group, string value)
    {
        if (HasBank && !HasStateValue(group, value))
        {
            if (warnedStates.Add((group, value))) Log.Warning($"[AudioSystem] Unknown state {group} = {value}; ignored");
            return;
        }
        states[group] = value;
    }

    /// <summary>The current value of a state group ("" when never set).</summary>
    public static string GetState(string group) => states.TryGetValue(group, out var v) ? v : "";

    /// <summary>Sets a switch on an object; its live containers follow it.</summary>
    public static void SetSwitch(string group, string value, GameObject? target)
    {
        if (HasBank && !HasSwitchValue(group, value))
        {
            if (warnedSwitches.Add((group, value))) Log.Warning($"[AudioSystem] Unknown switch {group} = {value}; ignored");
            return;
        }
        if (target is null || !target) return;
        Of(target).switches[group] = value;
    }

    /// <summary>The switch on an object ("" when never set).</summary>
    public static string GetSwitch(string group, GameObject? target) =>
        target is not null && objects.TryGetValue(target, out var o) && o.switches.TryGetValue(group, out var v) ? v : "";

    /// <summary>Sets a real-time parameter globally (no object) or on one object.</summary>
    public static void SetParameter(string name, float value, GameObject? target)
    {
        if (HasBank && !knownParameters.Contains(name))
        {
            if (warnedParameters.Add(name)) Log.Warning($"[AudioSystem] Unknown parameter {name}; ignored");
            return;
        }
        if (!float.IsFinite(value)) return;
        if (target is null) globalParameters[name] = value;
        else if (target) Of(target).parameters[name] = value;
    }

    /// <summary>A parameter as a voice on the object hears it: the object's value, else the global one, else the bank's default.</summary>
    public static float GetParameter(string name, GameObject? target)
    {
        if (target is not null && objects.TryGetValue(target, out var o) && o.parameters.TryGetValue(name, out float v)) return v;
        if (globalParameters.TryGetValue(name, out v)) return v;
        return parameterDefaults.TryGetValue(name, out v) ? v : 0f;
    }

    static ObjectAudio Of(GameObject target)
    {
        if (!objects.TryGetValue(target, out var o)) objects[target] = o = spareObjects.Count > 0 ? spareObjects.Pop() : new ObjectAudio();
        return o;
    }

    /// <summary>Clears every voice, value and warning but keeps the loaded banks (tests start from here).</summary>
    public static void Reset()
    {
        Mixer.Reset();
        ClearPlayback();
        globalParameters.Clear();
        states.Clear();
        foreach (var (group, def) in stateGroups) states[group] = def.@default;
        foreach (var (_, o) in objects) Release(o);
        objects.Clear();
        warnedEvents.Clear(); warnedStates.Clear(); warnedSwitches.Clear(); warnedParameters.Clear();
        for (int b = 0; b < AudioMixer.BusCount; b++) snapshot[b] = 1f;
        Sink = new SilentSink();
        rng.InitState(7919);
    }

    /// <summary>Forgets the loaded banks too (a test of loading).</summary>
    public static void UnloadAll()
    {
        Reset();
        loadedBanks.Clear();
        clips.Clear();
        events.Clear();
        eventList.Clear();
        knownParameters.Clear();
        parameterDefaults.Clear();
        stateGroups.Clear();
        states.Clear();
        switchGroups.Clear();
        busLinks.Clear();
        LoadedSampleBytes = 0;
        for (int b = 0; b < AudioMixer.BusCount; b++) busBase[b] = 1f;
    }
}
