using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>One listed method of a dispatcher: its kinds, the component instance it binds and its row.</summary>
public readonly struct SpawnModifierMethod
{
    public readonly SpawnModifier.Type[] types;
    public readonly Component component;
    public readonly SpawnModifierRow row;

    public SpawnModifierMethod(Component component, SpawnModifierRow row)
    {
        types = row.kinds;
        this.component = component;
        this.row = row;
    }
}
