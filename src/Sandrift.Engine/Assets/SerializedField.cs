using System.Reflection;

namespace Sandrift.Engine.Assets;

/// <summary>
/// One saved field of a type. Reading and writing files goes through reflection (load time only);
/// copies use the compiled per-type copier of <see cref="ObjectCloner"/> instead.
/// </summary>
internal sealed class SerializedField
{
    public readonly string name;
    public readonly FieldInfo info;
    ValueInfo? value;

    public SerializedField(FieldInfo info)
    {
        this.info = info;
        name = NameOf(info);
    }

    public ValueInfo Value => value ??= ValueInfo.Of(info.FieldType);

    public object? Get(object target) => info.GetValue(target);

    public void Set(object target, object? v) => info.SetValue(target, v);

    /// <summary>The key used in data files: the field name, or the property name of a marked backing field.</summary>
    static string NameOf(FieldInfo f)
    {
        var n = f.Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }
}
