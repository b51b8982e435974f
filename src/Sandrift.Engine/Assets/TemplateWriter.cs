/*
 * Serialises an object tree to indented JSON text. Write sets up an AssetWriter whose references
 * are checked against the given root, and WriteObject then walks the tree depth first. Values
 * equal to the usual defaults are left out, and the tree is written in full, without a "template"
 * key even if it was built from one.
 */
using System.Text;
using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Writes an object tree (a template or a live object) in the template file format that
/// <see cref="TemplateReader"/> reads: references inside the tree become {"$ref": path}, assets
/// become {"$asset": path}, and objects outside the tree that have no file are written as null.
/// </summary>
internal static class TemplateWriter
{
    public static string Write(GameObject root)
    {
        // Bound to this root, so the same object may be an inner reference in one call and an
        // outside one in another.
        var writer = new AssetWriter { innerReference = o => InnerPath(root, o) };
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteObject(writer, w, root);
        }
        // Read after the inner using block, because disposing the JSON writer flushes its
        // remaining output to the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteObject(AssetWriter writer, Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        if (go.tag != "Untagged") w.WriteString("tag", go.tag);
        if (go.layer != 0) w.WriteNumber("layer", go.layer);
        if (!go.ActiveSelf) w.WriteBoolean("active", false);
        var t = go.transform;
        if (t.LocalPosition != System.Numerics.Vector3.Zero)
        {
            w.WritePropertyName("position");
            writer.WriteValue(w, t.LocalPosition, ValueInfo.Of(typeof(System.Numerics.Vector3)));
        }
        if (t.LocalRotation != System.Numerics.Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            writer.WriteValue(w, t.LocalRotation, ValueInfo.Of(typeof(System.Numerics.Quaternion)));
        }
        if (t.LocalScale != System.Numerics.Vector3.One)
        {
            w.WritePropertyName("scale");
            writer.WriteValue(w, t.LocalScale, ValueInfo.Of(typeof(System.Numerics.Vector3)));
        }
        var comps = go.Components;
        if (comps.Count > 1)
        {
            w.WriteStartArray("components");
            // Starts at 1 because index 0 is the transform, already covered by the pose keys; the
            // reader rejects it as an entry.
            for (int i = 1; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                w.WriteStartObject();
                // Using "$type" keeps a field named "type" from clashing with it. The full name
                // avoids ambiguous short names, and the "+" of a nested type is accepted by
                // TypeResolver.
                w.WriteString("$type", c.GetType().FullName);
                if (c is Behaviour b && !b.enabled) w.WriteBoolean("enabled", false);
                writer.WriteFields(w, c);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.IsDestroyed) WriteObject(writer, w, child);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The path from the root of an object or component inside the tree; none for anything outside it.</summary>
    static (string path, string? component)? InnerPath(GameObject root, object value)
    {
        // A component is located through its object, and its type name is returned beside the
        // path: a Coin on the root's child Box gives "Box" plus the full name of Coin.
        GameObject? go = value as GameObject ?? (value as Component)?.gameObject;
        if (go is null || !go.transform.IsChildOf(root.transform)) return null;
        var path = go.transform.PathFrom(root.transform);
        // The root has an empty path, written as "."; TemplateScope reads both as the root.
        if (path.Length == 0) path = ".";
        string? component = value is Component c ? c.GetType().FullName : null;
        return (path, component);
    }
}
