/*
 * Turns a clip's property string into an object that reads and writes one float, so the string is
 * parsed at binding and not on each write. Resolve tries the built-in transform and active names,
 * then the resolver registered for the first word, then a component member reached through
 * compiled accessors. Reference tracks take a shorter path that knows only registered resolvers.
 * Both registries are static and consulted at the moment of resolving, so a module must register
 * before the clips that need it are bound.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Sandrift.Engine.Animation;

/// <summary>
/// How clip properties find what they animate. Built in: "localPosition.*", "localEulerAngles.*",
/// "localScale.*", "active" and "TypeName.field" for float fields and properties of components.
/// Modules add their own by the property's first word (before the first dot), as
/// <see cref="RenderBindings"/> does for "color", "material" and "sprite".
/// </summary>
public static class AnimationBindings
{
    static readonly Dictionary<string, AnimationBindingResolver> resolvers = new();
    static readonly Dictionary<string, AnimationReferenceResolver> referenceResolvers = new();
    /// <summary>
    /// Keyed by a component's runtime type and the member name; a null value records that the type
    /// has no usable member of that name.
    /// </summary>
    static readonly Dictionary<(Type, string), (Func<object, float> get, Action<object, float> set)?> members = new();

    /// <summary>Adds (or replaces) the resolver for properties whose first word is <paramref name="prefix"/>.</summary>
    public static void Register(string prefix, AnimationBindingResolver resolver) => resolvers[prefix] = resolver;

    /// <summary>Adds (or replaces) the resolver for reference tracks whose property's first word is <paramref name="prefix"/>.</summary>
    public static void RegisterReference(string prefix, AnimationReferenceResolver resolver) => referenceResolvers[prefix] = resolver;

    /// <summary>
    /// Splits at the first dot only: "localPosition.y" gives head "localPosition" and tail "y",
    /// hence axis 1. Null means nothing recognised the property.
    /// </summary>
    internal static AnimationBinding? Resolve(GameObject target, string property, Dictionary<Transform, EulerGroup> eulerGroups)
    {
        if (string.IsNullOrEmpty(property)) return null;
        int dot = property.IndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        string tail = dot < 0 ? "" : property[(dot + 1)..];
        var t = target.transform;
        switch (head)
        {
            // Axis gives null for anything but x, y or z, so the guard fails and a name like
            // "localPosition.w" goes on to the resolvers and component lookup below.
            case "localPosition" when Axis(tail) is int a:
                return new PositionBinding(t, a);
            case "localScale" when Axis(tail) is int a:
                return new ScaleBinding(t, a);
            case "localEulerAngles" when Axis(tail) is int a:
                // The axes of one transform share a group, so a write to x keeps the y and z last
                // written. Callers must pass the same dictionary for bindings that are to share
                // angles.
                if (!eulerGroups.TryGetValue(t, out var group)) eulerGroups[t] = group = new EulerGroup(t);
                return new EulerBinding(group, a);
            case "active" when tail.Length == 0:
                return new ActiveBinding(target);
        }
        // The resolver gets the whole property, not just the tail, and its null answer still lets
        // a component member match.
        if (resolvers.TryGetValue(head, out var resolver) && resolver(target, property) is { } found) return found;
        return dot > 0 ? ResolveMember(target, head, tail) : null;
    }

    internal static AnimationReferenceBinding? ResolveReference(GameObject target, string property)
    {
        if (string.IsNullOrEmpty(property)) return null;
        int dot = property.IndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        return referenceResolvers.TryGetValue(head, out var resolver) ? resolver(target, property) : null;
    }

    static int? Axis(string tail) => tail switch { "x" => 0, "y" => 1, "z" => 2, _ => null };

    // "TypeName.field": a float field or property of the first component of that type (short or full name).
    static AnimationBinding? ResolveMember(GameObject target, string typeName, string member)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var type = c.GetType();
            // The first component whose name matches settles the result: if it lacks the member,
            // later ones are not tried.
            if (type.Name != typeName && type.FullName != typeName) continue;
            var access = Accessor(type, member);
            return access is { } a ? new MemberBinding(c, a.get, a.set) : null;
        }
        return null;
    }

    /// <summary>
    /// Builds the equivalent of o =&gt; ((T)o).member and its assignment, so reflection is paid
    /// once per type and member and later calls run compiled delegates.
    /// </summary>
    static (Func<object, float> get, Action<object, float> set)? Accessor(Type type, string member)
    {
        if (members.TryGetValue((type, member), out var cached)) return cached;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        (Func<object, float>, Action<object, float>)? made = null;
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(float), "v");
        var typed = Expression.Convert(obj, type);
        MemberExpression? access = null;
        // Both directions must work, so readonly fields and properties lacking a getter or setter
        // are refused, as is any type but float.
        if (type.GetField(member, flags) is { } f && f.FieldType == typeof(float) && !f.IsInitOnly) access = Expression.Field(typed, f);
        else if (type.GetProperty(member, flags) is { } p && p.PropertyType == typeof(float) && p.CanRead && p.CanWrite) access = Expression.Property(typed, p);
        if (access != null)
        {
            var get = Expression.Lambda<Func<object, float>>(access, obj).Compile();
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), obj, value).Compile();
            made = (get, set);
        }
        // Failures are stored too, which spares repeated reflection for a name that does not
        // exist.
        members[(type, member)] = made;
        return made;
    }

    sealed class PositionBinding(Transform t, int axis) : AnimationBinding
    {
        public override float Read() => Get(t.LocalPosition, axis);
        public override void Write(float value) => t.LocalPosition = With(t.LocalPosition, axis, value);
    }

    sealed class ScaleBinding(Transform t, int axis) : AnimationBinding
    {
        public override float Read() => Get(t.LocalScale, axis);
        public override void Write(float value) => t.LocalScale = With(t.LocalScale, axis, value);
    }

    sealed class EulerBinding(EulerGroup group, int axis) : AnimationBinding
    {
        public override float Read() => Get(group.euler, axis);
        /// <summary>
        /// Changes only the shared angles and flags them; the transform's rotation is not set here.
        /// </summary>
        public override void Write(float value)
        {
            group.euler = With(group.euler, axis, value);
            group.dirty = true;
        }
    }

    sealed class ActiveBinding(GameObject go) : AnimationBinding
    {
        public override float Read() => go.ActiveSelf ? 1f : 0f;
        /// <summary>
        /// Curves yield floats, so the switch lies at the midpoint: 0.5 is still inactive, 0.51
        /// active.
        /// </summary>
        public override void Write(float value) => go.SetActive(value > 0.5f);
    }

    /// <summary>
    /// Carries its own target because the delegates are shared by all components of the type.
    /// </summary>
    sealed class MemberBinding(object target, Func<object, float> get, Action<object, float> set) : AnimationBinding
    {
        public override float Read() => get(target);
        public override void Write(float value) => set(target, value);
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector arrives by value, so the caller must assign the result back for the change to
    /// take effect.
    /// </summary>
    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
