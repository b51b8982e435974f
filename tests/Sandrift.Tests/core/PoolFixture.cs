using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Core;

/// <summary>A pool manager in an empty world, and two small templates: a rock with item data and a bare sign.</summary>
public abstract class PoolFixture : FlowFixture
{
    protected readonly PoolManager pools;
    protected readonly GameObject rock;
    protected readonly ItemData rockData;
    protected readonly GameObject sign;

    protected PoolFixture()
    {
        pools = Spawn<PoolManager>("PoolManager");
        rock = GameObject.CreateTemplate("Rock");
        rock.transform.LocalRotation = Quat.Euler(0f, 0f, 30f);
        rockData = rock.AddComponent<ItemData>();
        rockData.initialPoolSize = 2;
        rock.AddComponent<LifecycleProbe>();
        sign = GameObject.CreateTemplate("Sign");
        sign.AddComponent<LifecycleProbe>();
    }

    /// <summary>An option that calls the probe's <see cref="LifecycleProbe.Mark"/> with the method's name as its text.</summary>
    protected static SpawnModifierOption Option(string method)
    {
        var option = new SpawnModifierOption(1, "Mark", method, new[] { SpawnModifier.Type.String }, new[] { "Text" });
        option.parameterDatas![0].stringValue = method;
        return option;
    }

    protected GameObject Lend(GameObject template, Vector3 position, bool register = true) =>
        pools.Spawn(template, position, Quaternion.Identity, Vector3.One, false, register, null)!;
}

/// <summary>Counts its hooks and the spawn-option calls it took, and notes the last option text it had when it was enabled.</summary>
public class LifecycleProbe : ScriptBehaviour
{
    public int awakes;
    public int enables;
    [NonSerialized] public int marks;
    [NonSerialized] public string? marked;
    [NonSerialized] public string? markedAtEnable;

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(LifecycleProbe),
        SpawnModifierTable.Row(nameof(Mark), "Mark", SpawnModifier.Type.String, "Text", static (c, a) => ((LifecycleProbe)c).Mark(a[0].stringValue)));
#pragma warning restore CA2255

    public void Mark(string text)
    {
        marks++;
        marked = text;
    }

    protected override void Awake() => awakes++;

    protected override void OnEnable()
    {
        enables++;
        markedAtEnable = marked;
    }
}
