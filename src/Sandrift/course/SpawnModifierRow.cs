using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>Calls one tagged method on <paramref name="target"/> with the option's value holders (kinds already checked).</summary>
public delegate void SpawnModifierInvoker(Component target, SpawnModifierArgs args);

/// <summary>
/// One tagged method of a class: what the design tools show (description, kinds, parameter texts)
/// and a typed call. A class lists its rows in declaration order in one table registered with
/// <see cref="SpawnModifierTable"/>; stored options address them by position, so rows are only ever appended.
/// </summary>
public sealed class SpawnModifierRow
{
    /// <summary>The method's name, as options store it.</summary>
    public readonly string method;
    /// <summary>The tag's description, for the design tools.</summary>
    public readonly string description;
    /// <summary>The parameter kinds, one to four; a method without parameters has the single kind Void.</summary>
    public readonly SpawnModifier.Type[] kinds;
    /// <summary>One text per parameter; none in the form with a single kind and no text.</summary>
    public readonly string[]? parameterDescriptions;
    public readonly SpawnModifierInvoker invoke;

    public SpawnModifierRow(string method, string description, SpawnModifier.Type[] kinds, string[]? parameterDescriptions, SpawnModifierInvoker invoke)
    {
        this.method = method;
        this.description = description;
        this.kinds = kinds;
        this.parameterDescriptions = parameterDescriptions;
        this.invoke = invoke;
    }

    /// <summary>The tag's kinds are present.</summary>
    public bool attributeSet => kinds != null && kinds.Length > 0;
}

/// <summary>The option's value holders by position; a missing holder reads as an empty one.</summary>
public readonly struct SpawnModifierArgs
{
    static readonly SpawnModifierOption.SpawnModifierData empty = new();
    readonly SpawnModifierOption.SpawnModifierData?[]? datas;

    public SpawnModifierArgs(SpawnModifierOption.SpawnModifierData?[]? datas) => this.datas = datas;

    /// <summary>Holder <paramref name="i"/> (0-based).</summary>
    public SpawnModifierOption.SpawnModifierData this[int i] =>
        datas != null && i < datas.Length && datas[i] != null ? datas[i]! : empty;
}
