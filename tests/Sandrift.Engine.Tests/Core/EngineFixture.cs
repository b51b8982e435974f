/*
 * Gives engine tests a clean world, a headless host to step by hand and a log capture to assert
 * on. xUnit constructs the class before each test and disposes it afterwards, so the world is
 * reset on both sides. Recorder is the shared probe script for checking the order of hooks.
 */
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

/// <summary>Starts every test from an empty world with quiet logging.</summary>
public abstract class EngineFixture : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so tests can turn times into frame counts: a 0.2 s blend takes ten.
    /// </summary>
    protected readonly HeadlessHost host = new(1f / 50f);
    protected readonly LogCapture log;

    protected EngineFixture()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.ResetWorld();
    }
}

/// <summary>Writes every hook it receives into a shared journal, named "Object.Hook".</summary>
public class Recorder : ScriptBehaviour
{
    /// <summary>
    /// Static, and not cleared by the fixture, so a test class that reads it must clear it first.
    /// </summary>
    public static readonly List<string> journal = new();
    public Action<Recorder>? onAwake, onUpdate, onStart;

    string Tag(string hook) => $"{name}.{hook}";
    /// <summary>
    /// The entry is written before the callback runs, so hooks set off by the callback are listed
    /// after it.
    /// </summary>
    protected override void Awake() { journal.Add(Tag("Awake")); onAwake?.Invoke(this); }
    protected override void OnEnable() => journal.Add(Tag("OnEnable"));
    protected override void Start() { journal.Add(Tag("Start")); onStart?.Invoke(this); }
    protected override void Update() { journal.Add(Tag("Update")); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => journal.Add(Tag("LateUpdate"));
    protected override void FixedUpdate() => journal.Add(Tag("FixedUpdate"));
    protected override void OnDisable() => journal.Add(Tag("OnDisable"));
    protected override void OnDestroy() => journal.Add(Tag("OnDestroy"));
}
