/*
 * Turns parsed JSON into typed field values, guided by a ValueInfo that gives the wanted kind and
 * type. TryRead picks the way by kind and comes back to itself through TryCollection, TryRecord
 * and ReadFields for nested values, with the path growing on the way down. On a false return the
 * caller keeps what it had or fills the slot with a default, then goes on to the next key or
 * element. A reference that has to wait comes back as TemplateScope.Pending; a callback given to
 * the scope stores the object later, so the scope must be set before a template is read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Reads JSON values into typed fields for one file. Every problem becomes one error line naming
/// the file, the JSON path inside it and what was expected; the rest of the file is still read.
/// </summary>
internal sealed class AssetReader
{
    /// <summary>The file as shown in error lines, e.g. "assets/items/coin.json".</summary>
    public readonly string file;
    /// <summary>The template being built, for references inside it; none outside templates.</summary>
    public TemplateScope? scope;
    /// <summary>
    /// Counts reported problems, not failed reads: a mask with one unknown layer name, or a record
    /// with one bad field, adds to it although TryRead still returns true.
    /// </summary>
    public int errorCount;

    public AssetReader(string file) { this.file = file; }

    public void Error(string path, string message)
    {
        errorCount++;
        Log.Error($"[Assets] {file} {path}: {message}");
    }

    void Expected(string path, ValueInfo info, JsonElement got) =>
        Error(path, $"expected {info.Expected}, got {Describe(got)}");

    /// <summary>
    /// Reads <paramref name="e"/> as a value of <paramref name="info"/>'s type. <paramref name="current"/>
    /// is the value the owner holds now: records are read into it so that keys left out keep their defaults.
    /// </summary>
    public bool TryRead(JsonElement e, ValueInfo info, string path, object? current, out object? value)
    {
        // A case that breaks ends at the shared Expected call below. The enum, collection and
        // record helpers report their own failures and so return directly; breaking after them
        // would log the same problem twice.
        value = null;
        switch (info.kind)
        {
            case ValueKind.Bool:
                if (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False) { value = e.GetBoolean(); return true; }
                break;
            case ValueKind.Integer:
                if (TryInteger(e, info.type, out value)) return true;
                break;
            case ValueKind.Real:
                if (TryReal(e, info.type, out value)) return true;
                break;
            case ValueKind.Char:
                // Length counts UTF-16 units, so "a" passes while "" and an emoji made of two
                // units are refused.
                if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1) { value = e.GetString()![0]; return true; }
                break;
            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
                // The value is already null here, so a JSON null is a successful read that clears
                // the string.
                if (e.ValueKind == JsonValueKind.Null) return true;
                break;
            case ValueKind.Enum:
                return TryEnum(e, info, path, out value);
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
                if (TryVector(e, info.kind == ValueKind.Vector2 ? 2 : info.kind == ValueKind.Vector3 ? 3 : 4, out var v))
                {
                    value = info.kind switch
                    {
                        ValueKind.Vector2 => new Vector2(v.X, v.Y),
                        ValueKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
                        _ => (object)v,
                    };
                    return true;
                }
                break;
            case ValueKind.Quaternion:
                if (TryQuaternion(e, out var q)) { value = q; return true; }
                break;
            case ValueKind.Color:
                if (TryColor(e, out var c)) { value = c; return true; }
                break;
            case ValueKind.Array:
            case ValueKind.List:
                return TryCollection(e, info, path, out value);
            case ValueKind.Record:
                return TryRecord(e, info, path, current, out value);
            case ValueKind.EngineObject:
            case ValueKind.SharedAsset:
                return References.TryRead(this, e, info, path, out value);
        }
        Expected(path, info, e);
        return false;
    }

    /// <summary>Reads the keys of a JSON object into the fields of <paramref name="target"/> (a class, or a boxed struct).</summary>
    public void ReadFields(JsonElement obj, object target, string path, Func<string, bool>? reservedKey = null)
    {
        // Looks fields up on the runtime type, so a record built from "$type" also accepts the
        // keys its derived class adds.
        var st = SerializedType.Of(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            // TryRecord has already used "$type", and reservedKey lets the caller claim keys it
            // handles itself; without this skip both would be reported as unknown fields.
            if (p.Name == "$type" || (reservedKey != null && reservedKey(p.Name))) continue;
            string fieldPath = path + "." + p.Name;
            var field = st.Find(p.Name);
            if (field == null)
            {
                Error(fieldPath, $"unknown field \"{p.Name}\" on {target.GetType().FullName}");
                continue;
            }
            // The field's present value goes in as the starting point for a nested record. When
            // the read fails, the field is left untouched and the loop goes on.
            if (!TryRead(p.Value, field.Value, fieldPath, field.Get(target), out var v)) continue;
            // The placeholder must not reach the field, so the scope gets a callback that stores
            // the object it is handed. The "!" relies on Pending values arising only while a scope
            // is set.
            if (v is TemplateScope.Pending pending) scope!.Add(pending, o => field.Set(target, o));
            else
            {
                field.Set(target, v);
                // Setting a struct field copies it out of its box. If a reference inside the
                // struct is filled in later, only the box changes, so the scope also gets a way to
                // store that box into the field again.
                scope?.Reassign(v, () => field.Set(target, v));
            }
        }
    }

    /// <summary>
    /// Handles the short forms first (mask, null, gradient rows, curve rows), then insists on an
    /// object. Problems in single fields are logged by ReadFields and don't fail the record; only a
    /// wrong JSON kind, a bad "$type" or a type that can't be created does.
    /// </summary>
    bool TryRecord(JsonElement e, ValueInfo info, string path, object? current, out object? value)
    {
        value = current;
        // An object is let through here and read field by field like other records.
        if (info.type == typeof(Physics.LayerMask) && e.ValueKind != JsonValueKind.Object) return TryLayerMask(e, path, out value);
        // Null clears a class record. A struct can't be null, so it falls through to the error for
        // a non-object.
        if (e.ValueKind == JsonValueKind.Null && !info.type.IsValueType) { value = null; return true; }
        if (e.ValueKind == JsonValueKind.Array && info.type == typeof(Curves.Gradient)) return TryGradientKeys(e, path, out value);
        if (e.ValueKind == JsonValueKind.Array && info.type == typeof(Curves.Curve)) return TryCurveKeys(e, path, out value);
        if (e.ValueKind != JsonValueKind.Object) { Expected(path, info, e); return false; }
        var type = info.type;
        // Looked up before the fields are read, so "$type" may stand anywhere in the object.
        if (e.TryGetProperty("$type", out var typeName))
        {
            string? ambiguous = null;
            var named = typeName.ValueKind == JsonValueKind.String ? TypeResolver.Find(typeName.GetString()!, type, out ambiguous) : null;
            if (named == null)
            {
                Error(path + ".$type", ambiguous != null
                    ? $"ambiguous type {Describe(typeName)}: {ambiguous}"
                    : $"expected a type derived from {type.FullName}, got {Describe(typeName)}");
                return false;
            }
            type = named;
        }
        // Tested after "$type" is applied: a field declared as an abstract class is fine as long
        // as the file names a concrete one.
        if (type.IsAbstract || type.IsInterface)
        {
            Error(path, $"expected \"$type\" naming a concrete {type.FullName}");
            return false;
        }
        // The present instance is reused only if its type matches exactly. If the field holds a
        // derived record and the file has no "$type", a new record of the declared type replaces
        // it and the derived values are dropped. A reused class instance is changed in place.
        object target = current != null && current.GetType() == type ? current : SerializedType.Of(type).Create();
        // Comparing the count before and after ReadFields shows whether anything inside this
        // record, however deeply nested, is waiting for a reference. For a struct the box is then
        // marked, since its owner holds only a copy that must be stored again. An outer struct
        // sees the same rise and is marked too.
        int pendingBefore = scope?.PendingCount ?? 0;
        ReadFields(e, target, path);
        if (type.IsValueType && scope != null && scope.PendingCount > pendingBefore) scope.MarkBox(target);
        value = target;
        return true;
    }

    /// <summary>A layer mask as its bits (a number) or as a list of layer names.</summary>
    bool TryLayerMask(JsonElement e, string path, out object? value)
    {
        value = null;
        // The range takes both the signed and the unsigned spelling of 32 bits: -1 and 4294967295
        // both become a mask with all bits set.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long bits) && bits >= int.MinValue && bits <= uint.MaxValue)
        {
            value = new Physics.LayerMask(unchecked((int)bits));
            return true;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected a layer mask (a number or a list of layer names), got {Describe(e)}");
            return false;
        }
        // Names at layers 3 and 5 give 8 | 32 = 40. An unknown name is logged and skipped, the
        // others still count, and an empty list gives 0.
        int mask = 0;
        for (int i = 0; i < e.GetArrayLength(); i++)
        {
            var item = e[i];
            int layer = item.ValueKind == JsonValueKind.String ? Physics.LayerMask.NameToLayer(item.GetString()!) : -1;
            if (layer < 0) Error($"{path}[{i}]", $"expected a layer name, got {Describe(item)}");
            else mask |= 1 << layer;
        }
        value = new Physics.LayerMask(mask);
        return true;
    }

    /// <summary>
    /// A JSON null counts as zero elements, so it yields an empty collection rather than null. A
    /// bad element is logged under its own index but keeps its slot, so later elements don't shift
    /// and the read still succeeds.
    /// </summary>
    bool TryCollection(JsonElement e, ValueInfo info, string path, out object? value)
    {
        var elementInfo = info.element!;
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (e.ValueKind != JsonValueKind.Array && e.ValueKind != JsonValueKind.Null)
        {
            value = null;
            Expected(path, info, e);
            return false;
        }
        if (info.kind == ValueKind.Array)
        {
            var array = Array.CreateInstance(elementInfo.type, n);
            for (int i = 0; i < n; i++)
            {
                var item = e[i];
                // The callbacks run later and would see the loop variable's final value, since a
                // for loop shares one variable across its rounds; this copy stays fixed for the
                // element.
                int index = i;
                // If the read fails, a record slot gets a fresh default instance, unless its type
                // is abstract; other slots keep the zero or null that CreateInstance gave them.
                if (TryRead(item, elementInfo, $"{path}[{i}]", DefaultElement(elementInfo), out var v))
                {
                    if (v is TemplateScope.Pending pending) scope!.Add(pending, o => array.SetValue(o, index));
                    else
                    {
                        array.SetValue(v, i);
                        scope?.Reassign(v, () => array.SetValue(v, index));
                    }
                }
                else if (elementInfo.kind == ValueKind.Record && !elementInfo.type.IsAbstract) array.SetValue(SerializedType.Of(elementInfo.type).Create(), i);
            }
            value = array;
        }
        else
        {
            // The argument is the capacity only: the list starts empty, so exactly one Add must
            // happen per element for the index used in the callbacks to match.
            var list = (System.Collections.IList)Activator.CreateInstance(info.type, n)!;
            for (int i = 0; i < n; i++)
            {
                int index = i;
                if (TryRead(e[i], elementInfo, $"{path}[{i}]", DefaultElement(elementInfo), out var v))
                {
                    // The null holds the slot, so that list[index] exists when the reference
                    // arrives.
                    if (v is TemplateScope.Pending pending) { list.Add(null); scope!.Add(pending, o => list[index] = o); }
                    else
                    {
                        list.Add(v);
                        scope?.Reassign(v, () => list[index] = v);
                    }
                }
                else list.Add(elementInfo.type.IsValueType ? Activator.CreateInstance(elementInfo.type) : null);
            }
            value = list;
        }
        return true;
    }

    /// <summary>
    /// Makes a new instance per call, so elements never share one and keys left out of an element
    /// take the class's defaults. An abstract element type gives null, and the JSON must then name
    /// a "$type".
    /// </summary>
    static object? DefaultElement(ValueInfo element) =>
        element.kind == ValueKind.Record && !element.type.IsAbstract ? SerializedType.Of(element.type).Create() : null;

    /// <summary>
    /// A number is taken as the raw value, without checking that a member has it. Text must match
    /// member names exactly, case included.
    /// </summary>
    bool TryEnum(JsonElement e, ValueInfo info, string path, out object? value)
    {
        value = null;
        var t = info.type;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) { value = Enum.ToObject(t, n); return true; }
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            // With members A = 1 and B = 4 in a flags enum, "A | B" is trimmed to two names and
            // gives 5. Without the Flags attribute, more than one part is refused.
            var parts = text.Split('|', StringSplitOptions.TrimEntries);
            if (parts.Length == 1 || flags)
            {
                var names = Enum.GetNames(t);
                long bits = 0;
                bool ok = true;
                foreach (var part in parts)
                {
                    // Enum.Parse alone would also accept digits and comma lists such as "3" or "A,
                    // B", so the name is checked first.
                    if (Array.IndexOf(names, part) < 0) { ok = false; break; }
                    bits |= Bits(Enum.Parse(t, part));
                }
                if (ok) { value = Enum.ToObject(t, bits); return true; }
            }
            Error(path, $"expected one of {string.Join(", ", Enum.GetNames(t))}{(flags ? " (joined by |)" : "")}, got {Describe(e)}");
            return false;
        }
        Expected(path, info, e);
        return false;
    }

    /// <summary>
    /// Convert.ToInt64 throws for a ulong above long.MaxValue, so such enums go through ulong and
    /// keep their bit pattern; Enum.ToObject turns the bits back.
    /// </summary>
    static long Bits(object enumValue) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(enumValue.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(enumValue, CultureInfo.InvariantCulture))
            : Convert.ToInt64(enumValue, CultureInfo.InvariantCulture);

    /// <summary>
    /// Decimal holds the full long and ulong ranges exactly, which gives one path for the integer
    /// types. For a byte, 3.0 is accepted as 3, 3.5 is refused, and 300 overflows in ChangeType and
    /// is refused.
    /// </summary>
    static bool TryInteger(JsonElement e, Type t, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return false;
        decimal d;
        // The whole-number test is needed because ChangeType would round a fraction instead of
        // failing.
        if (e.TryGetInt64(out long l)) d = l;
        else if (e.TryGetUInt64(out ulong u)) d = u;
        else if (e.TryGetDecimal(out d) && decimal.Truncate(d) == d) { }
        else return false;
        try
        {
            value = Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException) { return false; }
    }

    static bool TryReal(JsonElement e, Type t, out object? value)
    {
        value = null;
        double d;
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Read directly as decimal, since going through double would lose digits.
            if (t == typeof(decimal)) { if (!e.TryGetDecimal(out var m)) return false; value = m; return true; }
            d = e.GetDouble();
        }
        else if (e.ValueKind == JsonValueKind.String && t != typeof(decimal))
        {
            // JSON has no literal for these; the writer spells them as strings.
            switch (e.GetString())
            {
                case "NaN": d = double.NaN; break;
                case "Infinity": d = double.PositiveInfinity; break;
                case "-Infinity": d = double.NegativeInfinity; break;
                default: return false;
            }
        }
        else return false;
        // Boxed as the exact type, because unboxing a double as a float throws; TryFloat depends
        // on this.
        value = t == typeof(float) ? (object)(float)d : d;
        return true;
    }

    static bool TryFloat(JsonElement e, out float f)
    {
        f = 0f;
        if (!TryReal(e, typeof(float), out var v)) return false;
        f = (float)v!;
        return true;
    }

    /// <summary>[x, y, ...] with exactly <paramref name="n"/> numbers, or {"x": .., "y": ..} with missing keys 0.</summary>
    static bool TryVector(JsonElement e, int n, out Vector4 v)
    {
        v = Vector4.Zero;
        Span<float> c = stackalloc float[4];
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != n) return false;
            for (int i = 0; i < n; i++) if (!TryFloat(e[i], out c[i])) return false;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                int i = p.Name switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => 9 };
                // Unknown keys map to 9 and are caught by the first test, before c[i] is indexed.
                // The same test refuses "z" for a two-part vector.
                if (i >= n || !TryFloat(p.Value, out c[i])) return false;
            }
        }
        else return false;
        v = new Vector4(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>Euler degrees as [x, y, z] or {x, y, z}; a raw quaternion as [x, y, z, w] or {x, y, z, w}.</summary>
    static bool TryQuaternion(JsonElement e, out Quaternion q)
    {
        q = Quaternion.Identity;
        // Four numbers, or an object with a "w" key, are taken as they are; anything else is tried
        // as three angles, and TryVector refuses wrong lengths and kinds.
        bool raw = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() == 4 : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("w", out _);
        if (!TryVector(e, raw ? 4 : 3, out var v)) return false;
        q = raw ? new Quaternion(v.X, v.Y, v.Z, v.W) : Quat.Euler(v.X, v.Y, v.Z);
        return true;
    }

    // Day-long colour and value tables read best as rows: a gradient as [[t, "#RRGGBBAA"], ...]
    // (one colour and one alpha key per row), a curve as [[t, v], ...] joined by straight lines.
    bool TryGradientKeys(JsonElement e, string path, out object? value)
    {
        // One bad row fails the whole gradient, unlike a collection, so the field keeps its former
        // value. The row's alpha is used twice: inside the colour and as a separate key at the
        // same time.
        value = null;
        int n = e.GetArrayLength();
        var colors = new Curves.ColorKey[n];
        var alphas = new Curves.AlphaKey[n];
        int i = 0;
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 2
                || !TryReal(row[0], typeof(float), out var t) || !TryColor(row[1], out var c))
            {
                Error($"{path}[{i}]", $"expected a key [time, \"#RRGGBBAA\"], got {Describe(row)}");
                return false;
            }
            colors[i] = new Curves.ColorKey(c, (float)t!);
            alphas[i] = new Curves.AlphaKey(c.a, (float)t!);
            i++;
        }
        value = new Curves.Gradient(colors, alphas);
        return true;
    }

    bool TryCurveKeys(JsonElement e, string path, out object? value)
    {
        value = null;
        int n = e.GetArrayLength();
        var times = new float[n];
        var values = new float[n];
        int i = 0;
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 2
                || !TryReal(row[0], typeof(float), out var t) || !TryReal(row[1], typeof(float), out var v))
            {
                Error($"{path}[{i}]", $"expected a key [time, value], got {Describe(row)}");
                return false;
            }
            times[i] = (float)t!;
            values[i] = (float)v!;
            i++;
        }
        // Sorts the times and moves the values along with them, so rows may come in any order; the
        // slopes below need true neighbours.
        Array.Sort(times, values);
        var keys = new Curves.CurveKey[n];
        for (int k = 0; k < n; k++)
        {
            // Rows [0, 0], [2, 4], [3, 1] give the middle key an in slope of 4 / 2 = 2 and an out
            // slope of -3 / 1 = -3. The outer ends get 0, and so do keys at equal times, which
            // would otherwise divide by zero.
            float inSlope = k > 0 && times[k] > times[k - 1] ? (values[k] - values[k - 1]) / (times[k] - times[k - 1]) : 0f;
            float outSlope = k < n - 1 && times[k + 1] > times[k] ? (values[k + 1] - values[k]) / (times[k + 1] - times[k]) : 0f;
            keys[k] = new Curves.CurveKey(times[k], values[k], inSlope, outSlope);
        }
        value = new Curves.Curve(keys);
        return true;
    }

    static bool TryColor(JsonElement e, out Color c)
    {
        c = Color.White;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Color.TryParseHex(e.GetString()!, out c);
            case JsonValueKind.Array:
            {
                int n = e.GetArrayLength();
                if (n != 3 && n != 4) return false;
                // Alpha starts at 1, so three numbers give an opaque colour.
                Span<float> ch = stackalloc float[4] { 0f, 0f, 0f, 1f };
                for (int i = 0; i < n; i++) if (!TryFloat(e[i], out ch[i])) return false;
                c = new Color(ch[0], ch[1], ch[2], ch[3]);
                return true;
            }
            case JsonValueKind.Object:
            {
                Span<float> ch = stackalloc float[4] { 0f, 0f, 0f, 1f };
                foreach (var p in e.EnumerateObject())
                {
                    // Missing keys keep their start values: {"r": 1} is opaque red. An unknown key
                    // maps to 9 and is refused before it can index the span.
                    int i = p.Name switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => 9 };
                    if (i > 3 || !TryFloat(p.Value, out ch[i])) return false;
                }
                c = new Color(ch[0], ch[1], ch[2], ch[3]);
                return true;
            }
        }
        return false;
    }

    /// <summary>A short rendering of a JSON value for error lines.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "\"" + Truncate(e.GetString()!) + "\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        _ => "nothing",
    };

    /// <summary>
    /// Longer text is cut to 37 characters plus three dots, 40 in all.
    /// </summary>
    static string Truncate(string s) => s.Length <= 40 ? s : s.Substring(0, 37) + "...";
}
