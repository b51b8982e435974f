/*
 * Builds the smallest scene in which a LightingManager finds the parts it needs, along with flat
 * schemes whose results are easy to predict. Build creates a camera if there is none, wires the
 * hierarchy and the manager while their object is inactive, runs the caller's changes and then
 * restores the object's active state. Quad supplies the coloured meshes that Build hangs on the
 * sky, sun and moon. Flat is independent of both and returns a scheme asset that a test can assign
 * and then alter field by field.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Tests.Rendering;

/// <summary>A lighting manager with every scene part it needs: small quads for the sky and celestial meshes.</summary>
public static class LightingRig
{
    /// <summary>A four-vertex quad from (−1, −1) to (1, 1) on an object of its own, coloured through a <see cref="VertexColorGlobal"/>.</summary>
    public static VertexColorGlobal Quad(string name, Transform parent, VertexColorGlobal.ColorType type = VertexColorGlobal.ColorType.Solid)
    {
        var go = new GameObject(name);
        // False keeps the local transform, so the quad sits at its parent's origin wherever the
        // parent is.
        go.transform.SetParent(parent, false);
        var mesh = new Mesh { name = name };
        mesh.SetVertices(new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) }, 4);
        // Both triangles wind clockwise when seen with x to the right and y up. Reversing the
        // order would turn the quad's face away.
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 6);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var v = go.AddComponent<VertexColorGlobal>();
        v.colorType = type;
        return v;
    }

    /// <summary>
    /// Builds the rig and its manager with the object inactive while it is wired, so the manager wakes
    /// whole. <paramref name="configure"/> runs before it wakes.
    /// </summary>
    public static T Build<T>(Action<T>? configure = null, GameObject? host = null) where T : LightingManager, new()
    {
        // Reuses a camera that already exists, so a test may set up its own first or build a
        // second rig after a reload without ending up with two.
        if (Camera.main == null)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.Position = new Vector3(0f, 0f, -80f);
        }
        var go = host ?? new GameObject("LightingManager");
        // A host handed in inactive stays inactive, and its manager does not wake until the caller
        // activates it.
        bool wasActive = go.ActiveSelf;
        // Must come before AddComponent: on an active object the manager would wake with its
        // references still null.
        go.SetActive(false);
        var rig = new GameObject("LightingRig");
        rig.transform.SetParent(go.transform, false);
        // Sun and moon hang under this object on opposite sides, at +1000 and −1000, so turning it
        // lifts one as the other sinks. The sky plane and the cloud hang under the rig instead and
        // do not turn with it.
        var sky = new GameObject("SkyRotate");
        sky.transform.SetParent(rig.transform, false);
        var sun = new GameObject("Sun");
        sun.transform.SetParent(sky.transform, false);
        sun.transform.LocalPosition = new Vector3(0f, 1000f, 0f);
        // The extra pivot lets the moon be turned on its own, apart from the sky's rotation.
        var moonPivot = new GameObject("MoonPivot");
        moonPivot.transform.SetParent(sky.transform, false);
        var moon = new GameObject("Moon");
        moon.transform.SetParent(moonPivot.transform, false);
        moon.transform.LocalPosition = new Vector3(0f, -1000f, 0f);

        var m = go.AddComponent<T>();
        m.thisTrans = rig.transform;
        m.skyRotate = sky.transform;
        m.sunTrans = sun.transform;
        // The light shares the sun's transform, so a test that moves globalLightTrans moves the
        // sun and its quads too.
        m.globalLightTrans = sun.transform;
        m.globalLight = sun.AddComponent<Light>();
        m.moonRotateTrans = moonPivot.transform;
        m.moonTrans = moon.transform;
        m.skyPlaneScript = Quad("Sky", rig.transform, VertexColorGlobal.ColorType.VertexGroups);
        // Three groups that use each of the quad's four vertices once: upper left, lower left, and
        // the two on the right.
        m.skyPlaneScript.vertexColorGroups = new[]
        {
            new VertexColorGlobal.VertexColorGroup { vertices = new[] { 3 } },
            new VertexColorGlobal.VertexColorGroup { vertices = new[] { 0 } },
            new VertexColorGlobal.VertexColorGroup { vertices = new[] { 1, 2 } },
        };
        m.sunShapeScript = Quad("SunShape", sun.transform, VertexColorGlobal.ColorType.Gradient);
        m.sunFlareScript = Quad("SunFlare", sun.transform);
        m.sunGlowScript = Quad("SunGlow", sun.transform, VertexColorGlobal.ColorType.PerVertex);
        m.sunHaloScript = Quad("SunHalo", sun.transform, VertexColorGlobal.ColorType.VertexGroups);
        m.moonShapeScript = Quad("MoonShape", moon.transform);
        m.moonDarkSideShapeScript = Quad("MoonDark", moon.transform);
        m.moonFlareScript = Quad("MoonFlare", moon.transform);
        m.cloudScripts.Add(Quad("Cloud", rig.transform));
        m.starMaterial = new Material(Shader.Find("Sandrift/VertexColorTransparent"));
        m.nightSkyMaterial = new Material(Shader.Find("Sandrift/VertexColorTransparent"));
        // The shipped shape of the weather list: the clear sky and two active weathers.
        m.weatherSystems = new[]
        {
            new WeatherSystem { name = "Clear" },
            new WeatherSystem { name = "Rain", isActive = true },
            new WeatherSystem { name = "Sandstorm", isActive = true },
        };
        // Runs after the wiring so that it can replace any of it, the weather list included.
        configure?.Invoke(m);
        go.SetActive(wasActive);
        return m;
    }

    /// <summary>A complete scheme asset whose every colour is <paramref name="colour"/> and every float <paramref name="value"/> all day.</summary>
    public static LightingSchemeGradient Flat(Color colour, float value, LightScheme.BlendMode mode = LightScheme.BlendMode.Lerp)
    {
        // Gradients and curves are made anew for each field, so no two fields share one object.
        Gradient G() => Gradient.FromTo(colour, colour);
        Curve C() => Curve.Constant(0f, 1f, value);
        // The sun shape's bottom colour is left unset, which the asset accepts by using
        // sunShapeColour. The building light times do not follow value: they stay at 75 and 25, so
        // the lights burn across midnight.
        return new LightingSchemeGradient
        {
            blendMode = mode,
            blendCurve = Curve.Linear(0f, 0f, 1f, 1f),
            playerSilhouette = G(), ambientColour = G(), fogColour = G(), fogDensity = C(), fogSunColour = G(),
            fogSunSize = C(), fogHeightStart = C(), fogHeightEnd = C(), skyColor1 = G(), skyColor2 = G(), skyColor3 = G(),
            sunShapeColour = G(), sunGlowColour = G(), sunHaloColour = G(), sunFlareColour = G(), sunLightColor = G(),
            sunHeatWaveScale = C(), moonFlareColour = G(), moonShapeColour = G(), moonDarkSideScale = C(),
            starFadeStart = C(), starFadeEnd = C(), nightSkyColor = G(), rainbowStrength = C(), cloudColor = G(),
            buildingLightColor = colour, buildingFlareColor = colour, buildingLightStartTime = 75f, buildingLightEndTime = 25f,
        };
    }
}
