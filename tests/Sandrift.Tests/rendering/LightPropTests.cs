/*
 * Checks small light and colour components: flares dimmed by terrain, flare flicker, star colours,
 * building lights, fog-tinted labels and the particle buffer that the stars rewrite. Some tests
 * step whole frames through the host, while others call a component's Step with a chosen time to
 * get an exact number. FlareFlicker.flickerCount is static and shared by the flicker and its
 * on-screen register, so it is zeroed before and after each test.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Rendering;

public class LightPropTests : StartupFixture
{
    /// <summary>
    /// A count left above zero would let flickers run in the test that expects them to pause.
    /// </summary>
    public LightPropTests() => FlareFlicker.flickerCount = 0;

    public override void Dispose()
    {
        FlareFlicker.flickerCount = 0;
        base.Dispose();
    }

    [Fact]
    public void AFlareBehindTerrainWithTwoOfFourCheckersBlockedFadesTowardsTheCurveAtOneHalf()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0f, 0f, -80f);
        var ground = new GameObject("Dune");
        // The box spans y from 0.26 − 0.24 = 0.02 to 0.50, so it misses height 0, where the flare
        // and its side checkers are.
        ground.transform.Position = new Vector3(0f, 0.26f, 0f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.48f); // just above the flare's side checkers
        var parent = new GameObject("Sun");
        var flare = new GameObject("Flare");
        flare.transform.SetParent(parent.transform, false);
        var colour = LightingRig.Quad("FlareQuad", flare.transform);
        var scale = flare.AddComponent<FlareScale>();
        scale.vertexColorScript = colour;
        scale.blockBehindCollider = true;
        scale.blockCheckerRadius = 1f;
        scale.blockLayer = Physics2D.DefaultRaycastLayers;
        scale.blockDimCurve = Curve.Linear(0f, 0.2f, 1f, 1f); // (0.5) = 0.6
        host.Step();

        scale.Step(0.1f, 0.1f); // one time constant
        Assert.Equal(2, scale.BlockCount);
        // Two of four blocked is 0.5, and the curve from 0.2 to 1 gives 0.2 + 0.8 × 0.5 = 0.6.
        Assert.Equal(0.6f, scale.BlockAlpha, 4);
        for (int i = 0; i < 5; i++) scale.Step(0.1f, 0.1f);
        Assert.Equal(0.6f, colour.alphaDim, 4);
    }

    /// <summary>
    /// The rows sit at the borders: 2 still gives the red tint, 3 and 4 the blue one, and 5 upwards
    /// plain white.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0.5f, 0.5f)]
    [InlineData(2, 1f, 0.5f, 0.5f)]
    [InlineData(3, 0.5f, 0.5f, 1f)]
    [InlineData(4, 0.5f, 0.5f, 1f)]
    [InlineData(5, 1f, 1f, 1f)]
    [InlineData(99, 1f, 1f, 1f)]
    public void StarColoursByTheDraw(int r, float red, float green, float blue)
    {
        var c = Stars.StarColour(r);
        Assert.Equal((red, green, blue), (c.r, c.g, c.b));
    }

    [Fact]
    public void StarsRecolourTheirLiveParticles()
    {
        Rng.InitState(3);
        var go = new GameObject("Stars");
        var ps = go.AddComponent<ParticleSystem>();
        // With automatic play off, the 200 emitted particles are the only ones. They start black,
        // which none of the expected star colours is, so a particle left out would show.
        ps.main.playOnAwake = false;
        ps.main.startColor = Color.Black;
        ps.Emit(200);
        var stars = go.AddComponent<Stars>();
        host.RunSeconds(0.2f);
        var copy = new Particle[200];
        Assert.Equal(200, ps.GetParticles(copy));
        // The stars draw from their own source, seeded by their instance id (which moves with every
        // object made before them): the same draws, made here, give each particle's colour.
        var draws = new RandomGenerator(stars.GetInstanceID());
        // Each particle takes two draws, first the colour and then the alpha. Swapping them, or
        // adding a draw, would shift the results of every later particle.
        for (int i = 0; i < copy.Length; i++)
        {
            var expected = Stars.StarColour(draws.Range(0, 100));
            expected.a = draws.Range(0.1f, 1f);
            Assert.Equal(expected, copy[i].startColor);
        }
        Assert.All(copy, p => Assert.InRange(p.startColor.a, 0.1f, 1f));
    }

    [Fact]
    public void ABuildingLightMadeWhileTheLightsAreOffStartsOffAndIsListedOnce()
    {
        var lighting = LightingRig.Build<LightingManager>(m => m.weatherSystems = new[] { new WeatherSystem(), new WeatherSystem { isActive = true }, new WeatherSystem() });
        lighting.enabled = false; // the clock stands still
        lighting.lightsOn = false;
        // The list is emptied so that the single entry checked below can only be this window's
        // light.
        lighting.buildingLightObjects.Clear();
        var window = new GameObject("Window");
        var light = window.AddComponent<BuildingLight>();
        host.Step(); // registers on start
        // Registering again by hand must neither add a second entry nor switch the window back on.
        light.RegisterLight();
        light.RegisterLight();
        Assert.Single(lighting.buildingLightObjects);
        Assert.False(window.ActiveSelf);
    }

    [Fact]
    public void FlickerPausesWhileNoFlareIsOnScreen()
    {
        var go = new GameObject("Lamp");
        var colour = LightingRig.Quad("LampFlare", go.transform);
        var flicker = go.AddComponent<FlareFlicker>();
        flicker.thisFlare = colour;
        // A minimum of 0.8 with a range of 0 leaves nothing to chance, so the alpha has one known
        // target.
        flicker.alphaRange = new MinRangeFloat(false, 0.8f, 0f);
        host.Step();
        Assert.Equal(0f, colour.alpha);
        flicker.Step(0.1f);
        Assert.Equal(0f, flicker.currentAlpha);
        // Setting the count by hand stands in for a flare on screen, without needing a camera or a
        // renderer.
        FlareFlicker.flickerCount = 1;
        flicker.Step(0.1f);
        // One step of 0.1 covers a fifth of the way from 0 to 0.8, which is 0.16.
        Assert.Equal(0.8f * 0.2f, flicker.currentAlpha, 4);
        Assert.Equal(flicker.currentAlpha, colour.alpha, 4);
    }

    [Fact]
    public void AFlareOnScreenCountsOnceAndLeavesTheCountWhenSwitchedOffOrDestroyed()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0f, 0f, -10f);
        // The register sits on the flare, a child of the lamp, so switching off or destroying the
        // lamp has to reach it through its parent.
        GameObject Lamp(string name)
        {
            var lamp = new GameObject(name);
            var flare = LightingRig.Quad(name + "Flare", lamp.transform).gameObject;
            flare.AddComponent<MeshRenderer>().sharedMaterial = new Material("Sandrift/Glow");
            flare.AddComponent<FlareFlickerRegister>();
            return lamp;
        }
        var a = Lamp("A");
        var b = Lamp("B");
        host.Step();
        host.Step();
        Assert.Equal(2, FlareFlicker.flickerCount);
        a.SetActive(false);
        host.Step();
        Assert.Equal(1, FlareFlicker.flickerCount); // switched off: out once, not twice
        a.SetActive(true);
        host.Step();
        Assert.Equal(2, FlareFlicker.flickerCount);
        // Lamp A stays lit, so the count must drop to 1 and not to 0.
        GameObject.Destroy(b); // destroyed on screen, as on a scene reload
        host.Step();
        Assert.Equal(1, FlareFlicker.flickerCount);
    }

    [Fact]
    public void AFogTintedTitleFollowsTheFogKeepingItsOwnAlpha()
    {
        // The tint values are read from the real pause screen, so the test follows the template
        // when its blend colour or blend value changes.
        var template = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/screens/PauseScreen")!;
        var title = template.transform.Find("Sidebar/Buttons/Title")!.gameObject;
        var authored = title.GetComponent<GuiFogColor>()!;
        var go = new GameObject("Title");
        var label = go.AddComponent<Sandrift.Engine.UI.UILabel>();
        label.color = new Color(1f, 1f, 1f, 0.5f);
        var tint = go.AddComponent<GuiFogColor>();
        (tint.multiplier, tint.blendColor, tint.blendValue) = (authored.multiplier, authored.blendColor, authored.blendValue);
        var other = new GameObject("Subtitle").AddComponent<Sandrift.Engine.UI.UILabel>();
        // The label on the tint's own object and this listed widget are both coloured, though only
        // the second is named here.
        tint.targetWidgets = new Sandrift.Engine.UI.UIWidget[] { other };

        RenderSettings.fogColor = new Color(0.5f, 0.5f, 0.6f, 1f); // a rainy grey
        host.Step();
        // The fog is lifted by 1.2 before blending: 0.5 becomes 0.6 and 0.6 becomes 0.72. These
        // numbers are fixed here, so a different multiplier in the template would break the test.
        var lifted = new Color(0.6f, 0.6f, 0.72f, 1f);
        var expected = Color.Lerp(lifted, authored.blendColor, authored.blendValue);
        Assert.Equal(expected.b, label.color.b, 4);
        Assert.Equal(expected.r, other.color.r, 4);
        Assert.Equal(0.5f, label.color.a, 4);   // the widget's own alpha stays
        // Red minus blue measures warmth. The grey fog has 0.5 − 0.6 = −0.1 and the ochre one 0.8
        // − 0.3 = 0.5, so the title must shift clearly.
        float rainyWarmth = label.color.r - label.color.b;

        RenderSettings.fogColor = new Color(0.8f, 0.55f, 0.3f, 1f); // a sandstorm's ochre
        host.Step();
        Assert.True(label.color.r - label.color.b > rainyWarmth + 0.1f, "the title warms with the sandstorm's fog");
    }

    [Fact]
    public void ParticlesReadBackAsWritten()
    {
        var ps = new GameObject("P").AddComponent<ParticleSystem>();
        ps.main.maxParticles = 4;
        var set = new[]
        {
            new Particle { position = Vector3.One, startColor = Color.White, startSize = 2f, startLifetime = 3f, age = 1f },
            new Particle { position = Vector3.UnitX, startColor = Color.Black, startSize = 1f, startLifetime = 1f, age = 5f },
        };
        ps.SetParticles(set, 2);
        Assert.Equal(2, ps.particleCount);
        // The buffer is larger than needed, so the returned count, not the array's length, tells
        // how many entries are live.
        var back = new Particle[8];
        Assert.Equal(2, ps.GetParticles(back));
        Assert.Equal(set[0], back[0]);
        Assert.Equal(1f, back[1].age); // an age past the lifetime is held at its end
        ps.SetParticles(new Particle[10], 10);
        Assert.Equal(4, ps.particleCount); // capped by the system's maximum
    }
}
