using Sandrift.Engine;
using K = Sandrift.Course.SpawnModifier.Type;

namespace Sandrift.Course;

/// <summary>
/// The spawn-option dispatcher of a template's copy: lists the tagged methods of every
/// <see cref="SpawnModifier"/>'s object under it once, and runs an option by its 1-based index.
/// </summary>
public class SpawnModifierParent : ScriptBehaviour
{
    /// <summary>The listed methods, in hierarchy order, then component order, then each class's row order.</summary>
    [NonSerialized] public List<SpawnModifierMethod> methods = new();

    static readonly List<SpawnModifier> modifierBuffer = new();
    static readonly List<Component> componentBuffer = new();

    /// <summary>Lists the tagged methods once more, appending (the listing is never cleared).</summary>
    public void Init()
    {
        modifierBuffer.Clear();
        gameObject.GetComponentsInChildren(true, modifierBuffer);
        for (int m = 0; m < modifierBuffer.Count; m++)
        {
            componentBuffer.Clear();
            modifierBuffer[m].gameObject.GetComponents(componentBuffer);
            for (int c = 0; c < componentBuffer.Count; c++)
            {
                var component = componentBuffer[c];
                var rows = SpawnModifierTable.For(component.GetType());
                if (rows == null) continue;
                for (int r = 0; r < rows.Length; r++)
                    if (rows[r].attributeSet) methods.Add(new SpawnModifierMethod(component, rows[r]));
            }
        }
        modifierBuffer.Clear();
        componentBuffer.Clear();
    }

    /// <summary>Runs <paramref name="option"/> on this object now; the pool manager calls it before activating the copy.</summary>
    public void Set(SpawnModifierOption option)
    {
        var kinds = option.parameterTypes;
        if (kinds == null)
        {
            Log.Warning(string.Format("[SpawnModifierParent] No Event Set for {0}", option.method));
            return;
        }
        if (option.index < 1 || option.index > methods.Count)
        {
            Log.Warning(string.Format("[SpawnModifierParent] Method no longer exists for {0}", option.method), this);
            return;
        }
        var m = methods[option.index - 1];
        var types = m.types;
        var args = new SpawnModifierArgs(option.parameterDatas);
        switch (kinds.Length)
        {
            case 0:
                // A call without arguments can only reach a method that takes none.
                if (IsVoid(types)) m.row.invoke(m.component, args);
                else NoAction(K.Void);
                break;
            case 1:
                var kind = kinds[0];
                if (kind < K.Void || kind > K.Prefab) NoAction(kind);
                else if (kind == K.Void ? IsVoid(types) : types.Length == 1 && types[0] == kind) m.row.invoke(m.component, args);
                else NoAction(kind);   // stale data: the method's kind moved on
                break;
            case 2:
                if (kinds[0] < K.String || kinds[0] > K.Bool)
                    Log.Error(string.Format("[SpawnModifierParent] Delegate event not yet defined for type combination : {0} + {1}", kinds[0], kinds[1]), this);
                else if (types.Length != 2 || types[0] != kinds[0] || types[1] < K.String || types[1] > K.Prefab)
                    Log.Error(string.Format("[SpawnModifierParent] No action defined for {0}, {1}", kinds[0], kinds[1]), this);
                else m.row.invoke(m.component, args);
                break;
            case 3:
                if (types.Length == 3 && types[0] == K.Float && types[1] == K.Float && types[2] == K.Bool) m.row.invoke(m.component, args);
                else Log.Error(string.Format("[SpawnModifierParent] Delegate event not yet defined for type combination : {0} + {1} + {2}", kinds[0], kinds[1], kinds[2]), this);
                break;
            case 4:
                if (types.Length == 4 && types[0] == K.Int && types[1] == K.Prefab && types[2] == K.Vector3 && types[3] == K.Int) m.row.invoke(m.component, args);
                else Log.Error(string.Format("[SpawnModifierParent] Delegate event not yet defined for type combination : {0} + {1} + {2} + {3}", kinds[0], kinds[1], kinds[2], kinds[3]), this);
                break;
            // Five kinds or more: no adapter, and nothing said.
        }
    }

    static bool IsVoid(K[] types) => types.Length == 1 && types[0] == K.Void;

    void NoAction(K kind) => Log.Error(string.Format("[SpawnModifierParent] No action defined for {0}", kind), this);
}
