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

    protected static SpawnModifierOption Option(string method) => new() { index = 1, method = method };

    protected GameObject Lend(GameObject template, Vector3 position, bool register = true) =>
        pools.Spawn(template, position, Quaternion.Identity, Vector3.One, false, register, null)!;
}

/// <summary>Counts its hooks and notes the spawn option its dispatcher held when it was enabled.</summary>
public class LifecycleProbe : ScriptBehaviour
{
    public int awakes;
    public int enables;
    public SpawnModifierOption? optionAtEnable;

    protected override void Awake() => awakes++;

    protected override void OnEnable()
    {
        enables++;
        var dispatcher = GetComponent<SpawnModifierParent>();
        optionAtEnable = dispatcher != null ? dispatcher.lastOption : null;
    }
}
