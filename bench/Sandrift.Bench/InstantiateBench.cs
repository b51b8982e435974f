/*
 * Measures what copying an object tree costs. Run builds one template, repeats small measured
 * batches for at least a second as a warm-up, then reports a single batch of 1,000. Measure does
 * the copying and afterwards destroys the copies, so each batch starts from an empty list and a
 * world holding little beyond the template.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Engine;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Bench;

/// <summary>1,000 copies of a 50-object template: copies per second and bytes allocated per copy.</summary>
public static class InstantiateBench
{
    /// <summary>
    /// Gives each copied object a mix of field kinds: plain values, a string, a list, and
    /// references to another part and to a transform within the same template. Awake writes a field
    /// as well, so a copy involves a little script work.
    /// </summary>
    sealed class Part : ScriptBehaviour
    {
        public float speed = 1f;
        public int count = 3;
        public Vector3 offset = new(1, 2, 3);
        public string label = "part";
        public List<float> weights = new() { 0.1f, 0.2f, 0.3f };
        public Part? next;
        public Transform? anchor;
        protected override void Awake() => count++;
    }

    /// <summary>
    /// Used only in the printed line. It has to agree with BuildTemplate, which makes 1 root + 7 ×
    /// 7 = 50 objects.
    /// </summary>
    const int Objects = 50;
    const int Copies = 1_000;

    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var template = BuildTemplate();
        // Sized up front for the largest batch, so growing the list adds nothing to the bytes
        // counted per copy.
        var copies = new List<GameObject>(Copies);
        // Warm up until the JIT has promoted the hot paths: compiled copiers, tiered code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0) Measure(template, copies, 100);
        var (seconds, bytes) = Measure(template, copies, Copies);
        Console.WriteLine($"instantiate: {Objects}-object template, {Copies / seconds:F0} instantiations/s ({seconds * 1e6 / Copies:F1} µs/instantiation), {bytes / (double)Copies:F0} bytes/instantiation");
        Loop.ResetWorld();
    }

    static (double seconds, long bytes) Measure(GameObject template, List<GameObject> copies, int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) copies.Add(EngineObject.Instantiate(template));
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Clean-up comes after both readings, so neither its time nor its allocations reach the
        // result.
        foreach (var c in copies) EngineObject.DestroyImmediate(c);
        copies.Clear();
        Loop.Frame(1f / 60f); // lets the world compact its object list
        return (sw.Elapsed.TotalSeconds, bytes);
    }

    /// <summary>A root with 7 branches of 7 objects, each object with a part that names its neighbour.</summary>
    static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate("Root");
        var parts = new List<Part> { AddPart(root) };
        for (int b = 0; b < 7; b++)
        {
            var parent = root.transform;
            for (int d = 0; d < 7; d++)
            {
                var go = GameObject.CreateTemplate($"N{b}_{d}");
                go.transform.SetParent(parent, false);
                go.transform.LocalPosition = new Vector3(d, b, 0);
                parts.Add(AddPart(go));
                // Each object becomes the parent of the next, so a branch is a chain seven levels
                // deep and not seven siblings.
                parent = go.transform;
            }
        }
        for (int i = 0; i < parts.Count; i++)
        {
            // The modulo closes the ring: part 49 points to part (49 + 1) % 50 = 0, so no part is
            // left without a neighbour.
            parts[i].next = parts[(i + 1) % parts.Count];
            parts[i].anchor = root.transform;
        }
        return root;
    }

    static Part AddPart(GameObject go) => go.AddComponent<Part>();
}
