using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Course;

/// <summary>Builds water sources with real child pieces, and hand-laid terrain keypoints for them to run over.</summary>
public static class WaterRig
{
    /// <summary>
    /// A source at <paramref name="position"/> with the given child counts, woken (its pieces join the
    /// registry) but with its own updates off unless <paramref name="live"/>; a live source has had its
    /// warm-up enable and is enabled again, as a pooled item is when placed.
    /// </summary>
    public static WaterSource Source(Vector3 position, bool live = false, int streams = 8, int falls = 2, int pools = 3,
        int spray = 4, int bubbles = 3, Action<WaterSource>? configure = null)
    {
        var go = new GameObject("WaterSource");
        go.SetActive(false);
        go.transform.Position = position;
        var w = go.AddComponent<WaterSource>();
        w.waterStreams = Pieces(go, "Stream", streams, t => t.gameObject.AddComponent<LineRenderer>());
        w.waterfalls = Pieces(go, "Waterfall", falls, t => t.gameObject.AddComponent<LineRenderer>());
        w.waterfallChasm = Pieces(go, "WaterfallChasm", 1, t => t.gameObject.AddComponent<LineRenderer>())[0];
        w.waterPools = Pieces(go, "Pool", pools, t => t);
        w.fishs = new FlockGlobal[pools];
        w.waterPoolMeshes = new MeshFilter[pools];
        for (int i = 0; i < pools; i++)
        {
            w.waterPoolMeshes[i] = w.waterPools[i].gameObject.AddComponent<MeshFilter>();
            var fish = new GameObject("Fish" + i);
            fish.transform.SetParent(go.transform, false);
            fish.SetActive(false);
            w.fishs[i] = fish.AddComponent<FlockGlobal>();
        }
        w.sprayParticles = Pieces(go, "Spray", spray, t => t);
        w.bubbleParticles = Pieces(go, "Bubbles", bubbles, t => t);
        configure?.Invoke(w);
        if (!live) w.enabled = false;
        go.SetActive(true);
        if (live)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        return w;
    }

    static T[] Pieces<T>(GameObject parent, string name, int n, Func<Transform, T> make)
    {
        var result = new T[n];
        for (int i = 0; i < n; i++)
        {
            var child = new GameObject(name + i);
            child.transform.SetParent(parent.transform, false);
            child.SetActive(false);
            result[i] = make(child.transform);
        }
        return result;
    }

    /// <summary>Switches a pool body of the source on over [left, right] with its surface and depth.</summary>
    public static Transform Pool(WaterSource w, float left, float right, float surface, float depth = 5f)
    {
        var body = WaterSource.GetAvailableTransform(w.waterPools)!;
        body.Position = new Vector3(left, surface, 0f);
        body.LocalScale = new Vector3(right - left, depth, 1f);
        return body;
    }

    /// <summary>Switches a stream renderer of the source on through the points, its width from start to end.</summary>
    public static LineRenderer Stream(WaterSource w, float startWidth, float endWidth, params Vector3[] points)
    {
        var line = WaterSource.GetAvailableLine(w.waterStreams)!;
        line.widthCurve = null;
        (line.startWidth, line.endWidth) = (startWidth, endWidth);
        line.SetPositions(points);
        return line;
    }

    /// <summary>A stream along y = 0 from x <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static LineRenderer Stream(WaterSource w, float from, float to, float width = 0.5f) =>
        Stream(w, width, width, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f));

    /// <summary>A keypoint window from the origin through the (width, height) pairs, sine in-out hills; chasms where asked.</summary>
    public static KeypointGenerator Hills(Vector2 origin, params (float width, float height, bool chasm)[] hills)
    {
        var window = new KeypointGenerator(origin);
        bool chasm = false;
        foreach (var (wd, ht, ch) in hills)
        {
            window.Add(new Keypoint { width = wd, height = ht, shape = HillShape.SineInOut, isChasm = ch });
            chasm |= ch;
        }
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = chasm;
        return window;
    }

    public static void Append(float width, float height)
    {
        TerrainManager.keypoints!.Add(new Keypoint { width = width, height = height, shape = HillShape.SineInOut });
    }

    public static int On(LineRenderer[] set) => set.Count(l => l.gameObject.ActiveSelf);
    public static int On(Transform[] set) => set.Count(t => t.gameObject.ActiveSelf);
}
