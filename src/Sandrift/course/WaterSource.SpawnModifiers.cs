namespace Sandrift.Course;

/// <summary>The water source's spawn-option targets, in declaration order (stored options address them by position).</summary>
public partial class WaterSource
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers() => SpawnModifierTable.Register(typeof(WaterSource),
        SpawnModifierTable.Row(nameof(SetFadeDistance), "Set Fade Distance", SpawnModifier.Type.Float, "Fade Distance", static (c, a) => ((WaterSource)c).SetFadeDistance(a[0].floatValue)));
#pragma warning restore CA2255
}
