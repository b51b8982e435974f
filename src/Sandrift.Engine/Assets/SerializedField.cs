using System.Linq.Expressions;
using System.Reflection;

namespace Sandrift.Engine.Assets;

/// <summary>One saved field of a type, with fast accessors built once.</summary>
internal sealed class SerializedField
{
    public readonly string name;
    public readonly FieldInfo info;
    readonly Func<object, object?> getter;
    readonly Action<object, object?> setter;
    ValueInfo? value;

    public SerializedField(FieldInfo info)
    {
        this.info = info;
        name = NameOf(info);
        if (info.DeclaringType!.IsValueType)
        {
            // A boxed struct is edited in place by reflection; structs are read at load time only.
            getter = info.GetValue;
            setter = info.SetValue;
        }
        else
        {
            var target = Expression.Parameter(typeof(object), "target");
            var v = Expression.Parameter(typeof(object), "value");
            var field = Expression.Field(Expression.Convert(target, info.DeclaringType), info);
            getter = Expression.Lambda<Func<object, object?>>(Expression.Convert(field, typeof(object)), target).Compile();
            setter = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(field, Expression.Convert(v, info.FieldType)), target, v).Compile();
        }
    }

    public ValueInfo Value => value ??= ValueInfo.Of(info.FieldType);

    public object? Get(object target) => getter(target);

    public void Set(object target, object? v) => setter(target, v);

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
