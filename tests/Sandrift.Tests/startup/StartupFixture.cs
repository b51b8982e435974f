using System.Reflection;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Services.Gorvan;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Startup;

/// <summary>An empty world, quiet logging, a fresh process flag and a recording audio engine for every test.</summary>
public abstract class StartupFixture : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 50f);
    protected readonly LogCapture log;
    protected readonly RecordingAudioEngine audio = new();

    protected StartupFixture()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        Loop.CloneObject ??= TestCloner.Clone;
        GameManager.managersSpawned = false;
        PlatformServices.Audio = audio;
        // Consent settled as "not applicable" from the store, so no test asks the network.
        Prefs.OpenInMemory();
        Gdpr.ResetState();
        Prefs.SetInt(Gdpr.isApplicableKey, 0);
        Gdpr.Initialize();
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
        Gdpr.ResetState();
        GameManager.managersSpawned = false;
    }

    /// <summary>A template holding one component of type <typeparamref name="T"/>.</summary>
    protected static GameObject Template<T>(string name) where T : Component, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>Brings a root manager with the given spawn list into the world (it wakes inside the call).</summary>
    protected static GameManager SpawnRoot(params ManagerPrefab[] entries)
    {
        var root = GameObject.CreateTemplate("GameManager");
        var gm = root.AddComponent<GameManager>();
        gm.managerPrefabs = entries;
        Loop.Materialize(root);
        return gm;
    }

    protected static ManagerPrefab Entry(GameObject prefab, Platform platforms = Platform.ALL) =>
        new() { prefab = prefab, platforms = platforms };
}

/// <summary>
/// A plain deep copy for tests that run before the asset module provides the engine's cloner:
/// objects, transforms, active flags and the public fields of every component, with references
/// into the copied tree remapped to the copy.
/// </summary>
static class TestCloner
{
    public static GameObject? Clone(GameObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyTree(source, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in from.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.IsInitOnly) continue;
                var value = f.GetValue(from);
                if (value is EngineObject e && map.TryGetValue(e, out var mapped)) value = mapped;
                f.SetValue(to, value);
            }
        }
        return copy;
    }

    static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateTemplate(source.name);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.transform.LocalPosition = source.transform.LocalPosition;
        copy.transform.LocalRotation = source.transform.LocalRotation;
        copy.transform.LocalScale = source.transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c is Transform) continue;
            var added = copy.AddComponent(c.GetType())!;
            map[c] = added;
            pairs.Add((c, added));
        }
        for (int i = 0; i < source.transform.ChildCount; i++)
        {
            var child = CopyTree(source.transform.GetChild(i).gameObject, map, pairs);
            child.transform.SetParent(copy.transform, false);
        }
        copy.SetActive(source.ActiveSelf);
        return copy;
    }
}
