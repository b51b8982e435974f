/*
 * Turns typed field values into JSON, choosing the form by the declared ValueInfo. WriteFields
 * walks an object's serialised fields and hands them to WriteValue, which returns to WriteFields
 * for records and to itself for elements. The caller of WriteFields must open and close the
 * surrounding object. Vectors, colours and layer names are built as text and written raw, so the
 * helpers here must keep that text valid JSON themselves.
 */
using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>Writes typed values as JSON in the form <see cref="AssetReader"/> reads back.</summary>
internal sealed class AssetWriter
{
    /// <summary>Answers the in-tree path of an object when a template is being written; none otherwise.</summary>
    public Func<object, (string path, string? component)?>? innerReference;

    public void WriteValue(Utf8JsonWriter w, object? value, ValueInfo info)
    {
        // This covers null collections too, which the reader turns into empty ones.
        if (value == null) { w.WriteNullValue(); return; }
        switch (info.kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            case ValueKind.Integer:
                // Convert.ToInt64 would throw for values above long.MaxValue.
                if (value is ulong ul) w.WriteNumberValue(ul);
                else w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ValueKind.Real:
                // The float overload keeps the short form: 0.1f is written as 0.1, not with the
                // extra digits it has as a double. The JSON writer throws on NaN and infinities,
                // so they go out as strings that TryReal knows.
                if (value is decimal m) w.WriteNumberValue(m);
                else if (value is float f) { if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(NonFinite(f)); }
                else { double d = (double)value; if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(NonFinite(d)); }
                break;
            case ValueKind.Char: w.WriteStringValue(value.ToString()); break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Enum: WriteEnum(w, value); break;
            case ValueKind.Vector2: { var v = (Vector2)value; Floats(w, v.X, v.Y); break; }
            case ValueKind.Vector3: { var v = (Vector3)value; Floats(w, v.X, v.Y, v.Z); break; }
            case ValueKind.Vector4: { var v = (Vector4)value; Floats(w, v.X, v.Y, v.Z, v.W); break; }
            // Four numbers make the reader take it as a raw quaternion rather than as angles.
            case ValueKind.Quaternion: { var q = (Quaternion)value; Floats(w, q.X, q.Y, q.Z, q.W); break; }
            case ValueKind.Color:
            {
                var c = (Color)value;
                w.WriteRawValue($"{{\"r\": {F(c.r)}, \"g\": {F(c.g)}, \"b\": {F(c.b)}, \"a\": {F(c.a)}}}");
                break;
            }
            case ValueKind.Array:
            case ValueKind.List:
            {
                w.WriteStartArray();
                foreach (var item in (System.Collections.IEnumerable)value) WriteValue(w, item, info.element!);
                w.WriteEndArray();
                break;
            }
            case ValueKind.Record when value is Physics.LayerMask mask:
                WriteLayerMask(w, mask.value);
                break;
            case ValueKind.Record:
                w.WriteStartObject();
                // Written only when the value's class differs from the declared one; without it
                // the reader would build the declared type, or fail if that is abstract.
                if (value.GetType() != info.type) w.WriteString("$type", value.GetType().FullName);
                WriteFields(w, value);
                w.WriteEndObject();
                break;
            case ValueKind.EngineObject:
            case ValueKind.SharedAsset:
                References.Write(this, w, value);
                break;
            default:
                w.WriteNullValue();
                break;
        }
    }

    /// <summary>Writes every saved field of <paramref name="target"/> as properties of the open object.</summary>
    public void WriteFields(Utf8JsonWriter w, object target)
    {
        // Must run before the fields are read below, or stale values would be saved.
        if (target is ISerializedFieldsSync sync) sync.BeforeFieldsRead();
        foreach (var f in SerializedType.Of(target.GetType()).Fields)
        {
            w.WritePropertyName(f.name);
            WriteValue(w, f.Get(target), f.Value);
        }
    }

    /// <summary>Layer names when every set bit has one, else the bits as a number.</summary>
    static void WriteLayerMask(Utf8JsonWriter w, int bits)
    {
        var names = new List<string>();
        for (int layer = 0; layer < 32; layer++)
        {
            if ((bits & (1 << layer)) == 0) continue;
            var name = Physics.LayerMask.LayerToName(layer);
            // Names are only collected up to here, so nothing has been written yet and the whole
            // mask can still go out as a number. That number is negative when bit 31 is set, which
            // the reader accepts.
            if (string.IsNullOrEmpty(name)) { w.WriteNumberValue(bits); return; }
            names.Add(name);
        }
        w.WriteRawValue("[" + string.Join(", ", names.ConvertAll(n => JsonSerializerQuote(n))) + "]");
    }

    /// <summary>
    /// Raw text isn't escaped by the JSON writer, so quotes or backslashes in a name must be
    /// escaped here.
    /// </summary>
    static string JsonSerializerQuote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>Short vectors stay on one line, as a designer writes them.</summary>
    static void Floats(Utf8JsonWriter w, params float[] values)
    {
        var sb = new System.Text.StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(F(values[i]));
        }
        w.WriteRawValue(sb.Append(']').ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: a comma, as in "0,5", would split one number
    /// into two. Non-finite values are quoted to stay valid JSON.
    /// </summary>
    static string F(float v) => float.IsFinite(v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + NonFinite(v) + "\"";

    /// <summary>
    /// Callers test IsFinite first; a finite number would come out as an infinity here.
    /// </summary>
    static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    static void WriteEnum(Utf8JsonWriter w, object value)
    {
        var t = value.GetType();
        if (Enum.IsDefined(t, value)) { w.WriteStringValue(Enum.GetName(t, value)); return; }
        // For a flags enum, ToString gives "A, B" when names cover the value, else digits. Member
        // names can't begin with a digit or a minus sign, so the first character tells the two
        // apart. "A, B" becomes "A|B", which TryEnum splits; the rest is written as a number.
        var text = value.ToString()!;
        if (t.IsDefined(typeof(FlagsAttribute), false) && !char.IsDigit(text[0]) && text[0] != '-')
            w.WriteStringValue(text.Replace(", ", "|", StringComparison.Ordinal));
        else if (Type.GetTypeCode(Enum.GetUnderlyingType(t)) == TypeCode.UInt64)
            w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else
            w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
