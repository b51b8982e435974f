/*
 * Turns the time of day, weather, biomes and eclipses into one light scheme and writes it to the
 * renderer. CalculateLighting places the moon first, because its distance to the sun sets the
 * eclipse strength; BlendSchemes then fills currentScheme, CheapPass sends sky turn, fog and star
 * values, and ExpensivePass recolours meshes and materials when forced or due. Both passes read
 * currentScheme, and EclipseGlow in the cheap pass changes it, so the cheap pass has to run first.
 * UpdateLighting applies the scheme already held without blending, and ValidateData checks the
 * data that the blending uses.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

public partial class LightingManager
{
    /// <summary>
    /// The sky and the moon pivot turn about this axis, and LookRotation takes it as up when the
    /// moon and the eclipse glow are aimed along their x/y offset from the sun.
    /// </summary>
    static readonly Vector3 ViewAxis = new(0f, 0f, 1f);

    /// <summary>
    /// Recomputes the blended light scheme and applies it: the cheap pass every time, the mesh and
    /// material pass only when something forces it or its throttle has run out.
    /// </summary>
    public void CalculateLighting(bool forceUpdate)
    {
        // All of these must be set, or the call logs an error and leaves scheme, passes and
        // throttle timer untouched. PlaceMoon relies on this, as it uses moonTrans without a check
        // of its own. sunTrans is not in the list, so the code that reads it handles its absence.
        if (!skyRotate || !globalLightTrans || !moonTrans || !camTrans || !thisTrans || !skyPlaneScript || !sunShapeScript
            || !sunFlareScript || !sunGlowScript || !sunHaloScript || !moonShapeScript || !moonDarkSideShapeScript
            || !moonFlareScript || !globalLight || starMaterial == null || !mainCam || cloudScripts == null)
        {
            Log.Error(MissingComponentsMessage, this);
            return;
        }
        if (moonPhasesEnabled) PlaceMoon();
        if (shootingStarParticles && meteorFrequencyCurve != null)
            shootingStarParticles!.emission.rateOverTime = meteorFrequencyCurve.Evaluate(totalEclipsePhase);
        // Needs the moon already placed, and has to come before the strike test because it
        // refreshes currentLightningStrikeScale.
        BlendSchemes();
        bool strike = currentLightningStrikeScale > 0f;
        CheapPass();
        float total = 0f;
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) total += weatherSystems[i].strength;
        currentTotalWeatherStrength = total;

        float dt = Time.DeltaTime;
        // vertexUpdateInterval is the wait at clock speed 200: an interval of 2 seconds becomes 1
        // at speed 400. The weather sum is compared exactly, so any movement in it repaints at
        // once. The clock test catches jumps, meaning a step larger than dt, clockSpeed and
        // secondLength account for plus 0.1 of slack.
        bool expensive = forceUpdate
            || strike
            || vertexUpdateTimer > vertexUpdateInterval / clockSpeed * 200f
            || currentTotalWeatherStrength != previousTotalWeatherStrength
            || (moonPhasesEnabled && eclipseStrength > 0f)
            || MathF.Abs(currentTime - previousTime) > dt * clockSpeed * secondLength + 0.1f
            || !Application.IsPlaying;
        if (expensive)
        {
            ExpensivePass();
            UpdateShadows();
            // A forced pass restarts the wait too, so the throttle counts from the last repaint
            // whatever caused it.
            vertexUpdateTimer = 0f;
        }
        else
        {
            vertexUpdateTimer += dt;
        }
        previousTotalWeatherStrength = currentTotalWeatherStrength;
    }

    // The moon pivot turns with the lunar phase; the moon rises and falls on its yearly curve, grows
    // and tilts as it nears the sun.
    void PlaceMoon()
    {
        // lunarPhase counts in whole turns: 0.25 sets the pivot to -90 degrees.
        if (moonRotateTrans) moonRotateTrans!.LocalRotation = Quat.AngleAxis(-360f * lunarPhase, ViewAxis);
        float year = moonYearCurve != null ? moonYearCurve.Evaluate(partialExclipsePhase) : 0f;
        float total = totalEclipseOffsetCurve != null ? totalEclipseOffsetCurve.Evaluate(totalEclipsePhase) : 0f;
        // The yearly curve scales the whole offset, so where it is 0 the moon sits at its local
        // origin. With year 0.5, eclipsePhaseOffset 10, total 1 and totalEclipseOffset 4 the
        // height is 0.5 * (10 + 4) = 7.
        moonTrans!.LocalPosition = Vector3.UnitY * year * (eclipsePhaseOffset + total * totalEclipseOffset);
        // Measured after the moves above, since this distance picks both the scale and the tilt.
        float d = MoonSunDistance();
        float s = moonDistanceRange.Scale(d);
        float scale = moonScaleCurve != null ? moonScaleCurve.Evaluate(s) : 1f;
        moonTrans.LocalScale = new Vector3(scale, scale, scale);
        // A moon exactly on the sun has a zero offset, which gives LookRotation no direction, so a
        // fixed pose is used.
        if (d == 0f)
        {
            moonTrans.Rotation = Quat.Euler(90f, 0f, 90f);
            return;
        }
        var offset = MoonSunOffset();
        float tilt = moonRotationCurve != null ? moonRotationCurve.Evaluate(s) : 0f;
        moonTrans.Rotation = Quat.LookRotation(new Vector3(offset.X, offset.Y, 0f), ViewAxis) * Quat.Euler(tilt, 0f, 90f);
    }

    Vector2 MoonSunOffset()
    {
        // A missing moon or sun counts as very far apart; a zero offset would read as a perfect
        // eclipse.
        if (!moonTrans || !sunTrans) return new Vector2(float.MaxValue, 0f);
        var m = moonTrans!.Position;
        var s = sunTrans!.Position;
        return new Vector2(m.X - s.X, m.Y - s.Y);
    }

    float MoonSunDistance()
    {
        // Tested here as well because Length squares its components: the float.MaxValue that
        // MoonSunOffset returns would overflow to infinity.
        if (!moonTrans || !sunTrans) return float.MaxValue;
        return MoonSunOffset().Length();
    }

    /// <summary>Builds <see cref="currentScheme"/> from the base day and every scheme blended into it, in a fixed order.</summary>
    public void BlendSchemes()
    {
        // Each scheme is blended into the result of those before it, so the order changes the
        // colours: 0.5 multiplied by 0.5 and then raised by 0.2 gives 0.45, the other way round
        // 0.35. Lightning comes last, so a flash acts on the finished mix.
        float t = currentTime / DayLength;
        if (baseLighting != null) currentScheme = baseLighting.Evaluate(t);
        if (tintScheme != null && tintStrength > 0f) AddScheme(tintScheme, tintStrength);
        var biomes = BiomeManager.Instance;
        if (biomes)
        {
            var list = biomes!.biomes;
            for (int i = 0; i < list.Length; i++)
            {
                var b = list[i];
                if (b == null || b.weight <= 0f) continue;
                // The flag is tested before the call so that the message string is not built again
                // on each frame. One flag serves all biomes, so only the first one found without a
                // scheme is named.
                if (b.tintLighting == null) { if (!warnedBiome) WarnMissing(ref warnedBiome, b.name + "'s tintLighting"); continue; }
                // The product is still only the input of the scheme's own blend curve: weight 0.5
                // and tintScale 0.4 pass 0.2 to it.
                AddScheme(b.tintLighting, b.weight * b.tintScale);
            }
        }
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null || w.strength <= 0f) continue;
            if (w.lightingScheme == null) { if (!warnedWeather) WarnMissing(ref warnedWeather, "weather " + w.name + "'s lightingScheme"); continue; }
            AddScheme(w.lightingScheme, w.strength);
        }
        if (moonPhasesEnabled)
        {
            float scaled = eclipseRange.Scale(MoonSunDistance());
            // Set only while moon phases are enabled and otherwise left at its last value, which
            // is why the readers in the passes test moonPhasesEnabled first.
            eclipseStrength = eclipseLightingStrengthCurve != null ? eclipseLightingStrengthCurve.Evaluate(scaled) : 0f;
            if (eclipseStrength > 0f)
            {
                // The time curve weakens only the colour blend. eclipseStrength itself stays
                // unscaled, so the eclipse glow and the forced repaint do not depend on the hour.
                float timeFactor = eclipseLightingTimeCurve != null ? eclipseLightingTimeCurve.Evaluate(t) : 1f;
                if (eclipseLighting == null) WarnMissing(ref warnedEclipse, "eclipseLighting");
                else AddScheme(eclipseLighting, eclipseStrength * timeFactor);
            }
        }
        for (int i = 0; i < previewSchemes.Length; i++)
        {
            var p = previewSchemes[i];
            if (p == null) { WarnMissing(ref warnedPreview, "a preview scheme"); continue; }
            AddScheme(p, p.blendValue);
        }
        float strike = 0f;
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null) continue;
            if (w.hasLightningStorm && w.lightningLightScheme != null && w.lightningStrikeScale > 0f)
                AddScheme(w.lightningLightScheme, w.lightningStrikeScale * w.lightningBlendModifier);
            // Each storm blends with its own scale, while the strongest one alone drives the
            // lightning alpha, the shadow fill and the forced repaint: scales 0.3 and 0.8 give
            // 0.8.
            if (w.lightningStrikeScale > strike) strike = w.lightningStrikeScale;
        }
        currentLightningStrikeScale = strike;
        if (strike > 0f)
        {
            if (lightningScript) lightningScript!.UpdateAlpha(strike);
            SetShadowFill(Color.Lerp(shadowColor, shadowColorLighting, strike));
        }
        else
        {
            // Written on every call without a strike, which returns the shadows to their normal
            // fill once a flash is over.
            SetShadowFill(shadowColor);
        }
    }

    void SetShadowFill(Color fill)
    {
        for (int i = 0; i < shadowMaterials.Length; i++)
            if (shadowMaterials[i] != null) shadowMaterials[i].SetColor("_FillColor", fill);
    }

    /// <summary>
    /// One flag for each kind of scheme, so a gap in one kind does not silence the warning for
    /// another.
    /// </summary>
    [NonSerialized] bool warnedBiome, warnedWeather, warnedEclipse, warnedPreview;

    // A scheme left out of the data skips its blend; one warning says so instead of one a frame.
    void WarnMissing(ref bool warned, string what)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"[LightingManager] No light scheme set for {what}; that blend is skipped", this);
    }

    /// <summary>Evaluates <paramref name="schemeToAdd"/> at the current time and blends it in with its own mode and curve.</summary>
    public void AddScheme(LightingSchemeGradient schemeToAdd, float blendAmount)
    {
        // A null or incomplete scheme is skipped without a message here; BlendSchemes does the
        // warning for missing ones.
        if (schemeToAdd == null || !schemeToAdd.IsWhole) return;
        // Schemes are evaluated by the fraction of the day, not by clock time. The amount then
        // goes through the scheme's blend curve inside Blend, and a scheme without a curve changes
        // nothing.
        var scheme = schemeToAdd.Evaluate(currentTime / DayLength);
        currentScheme.Blend(scheme, blendAmount, schemeToAdd.blendMode, schemeToAdd.blendCurve);
    }

    /// <summary>Applies the current scheme without blending: cheap pass, expensive pass, then the weather sound.</summary>
    public void UpdateLighting()
    {
        // currentScheme must already hold the wanted values. Shadow length and the throttle timer
        // stay as they are, since only CalculateLighting handles them.
        CheapPass();
        ExpensivePass();
        SendWeatherParameters();
    }

    float RigHeight => thisTrans ? thisTrans!.Position.Y : 0f;

    void CheapPass()
    {
        var s = currentScheme;
        if (skyRotate)
        {
            // The clock angle is applied with opposite signs in the two hemispheres, so the sky
            // turns the other way in the south.
            float deg = hemisphere == Hemisphere.Northern ? -currentTimeDeg : currentTimeDeg;
            skyRotate!.LocalRotation = Quat.AngleAxis(deg, ViewAxis);
            float y = applySkyHorizonOffset && skyHorizonOffset != null ? skyHorizonOffset.Evaluate(currentTime / DayLength) : -700f;
            skyRotate.LocalPosition = new Vector3(0f, y, 0f);
        }
        if (moonPhasesEnabled && eclipseStrength > 0f) EclipseGlow(s);
        float rig = RigHeight;
        if (starMaterial != null)
        {
            // The scheme gives fade heights relative to the rig, and the shader gets them in world
            // height: a start of 120 with the rig at 30 is sent as 150.
            starMaterial.SetFloat("_startFade", s.starFadeStart + rig);
            starMaterial.SetFloat("_endFade", s.starFadeEnd + rig);
            HideFadedStars(s.starFadeStart + rig, s.starFadeEnd + rig);
        }
        if (nightSkyMaterial != null) nightSkyMaterial.SetColor("_Color", s.nightSkyColor);
        Shader.SetGlobalColor("_SilhouetteColor", s.playerSilhouette);
        Shader.SetGlobalFloat("_HeightFogOffset", rig);

        // A change in any of these four colours sends the whole group, so fog density, fog
        // heights, sun position and heat wave travel along with a colour change. They are not
        // compared themselves.
        if (s.ambientColour != previousAmbientColor || s.skyColor3 != previousSkyColor
            || s.fogColour != previousFogColor || s.sunLightColor != previousLightColor)
        {
            RenderSettings.ambientLight = Upload(s.ambientColour);
            RenderSettings.fogColor = Upload(s.fogColour);
            RenderSettings.fogDensity = s.fogDensity;
            if (globalLight) globalLight!.color = Upload(s.sunLightColor);
            Shader.SetGlobalFloat("_FogStart", s.fogHeightStart);
            Shader.SetGlobalFloat("_FogEnd", s.fogHeightEnd);
            Shader.SetGlobalColor("_FogSunColour", Upload(s.fogSunColour));
            Shader.SetGlobalFloat("_FogSunSize", s.fogSunSize);
            var sun = sunTrans ? sunTrans!.Position : Vector3.Zero;
            Shader.SetGlobalVector("_SunPosition", new Vector4(sun, 1f));
            Shader.SetGlobalFloat("_HeatWaveScale", s.sunHeatWaveScale);
        }
        // Keeps what the renderer now holds, not the raw scheme values, so a scheme colour outside
        // 0..1 differs from its clamped copy and is sent again on each pass.
        previousAmbientColor = RenderSettings.ambientLight;
        previousFogColor = RenderSettings.fogColor;
        previousLightColor = globalLight ? globalLight!.color : previousLightColor;
        // This is the horizon colour as last painted on the mesh by ExpensivePass. Between a
        // change of the sky and its repaint it differs from the scheme, which keeps the group
        // above being sent.
        if (skyPlaneScript && skyPlaneScript!.vertexColors.Count > 2) previousSkyColor = skyPlaneScript.vertexColors[2];
        WeatherOutputs(Time.DeltaTime);
    }

    /// <summary>World units the star field's bounds keep below the fade before it counts as wholly faded (a star's quad turned with the camera).</summary>
    const float StarFadeMargin = 10f;
    /// <summary>The stars' tint alpha while they show, kept while a clear tint hides them (the material is shared by every scene).</summary>
    [NonSerialized] static float shownStarAlpha = -1f;

    /// <summary>
    /// By day every star lies below the height where the star shader fades them out, so they show
    /// nothing, yet their few hundred quads cost a software rasteriser about a millisecond a frame: while
    /// the whole field is below the fade, the stars' tint is clear, which the renderer skips.
    /// </summary>
    void HideFadedStars(float start, float end)
    {
        if (starMaterial == null) return;
        // With a fade from 200 to 300, a star field whose top is at 185 is hidden (195 is below
        // 200), while one at 195 is not. The lower of the two heights is used so that the order of
        // start and end does not matter.
        bool hidden = starParticles && starParticles!.bounds.Max.Y + StarFadeMargin < MathF.Min(start, end);
        var tint = starMaterial.GetColor("_Color");
        // The alpha is saved only on the step from shown to hidden, so 0 never overwrites it.
        // While nothing has been saved it is -1, and a tint that was clear from the start stays
        // clear.
        if (hidden && tint.a > 0f)
        {
            shownStarAlpha = tint.a;
            tint.a = 0f;
            starMaterial.SetColor("_Color", tint);
        }
        else if (!hidden && tint.a <= 0f && shownStarAlpha > 0f)
        {
            tint.a = shownStarAlpha;
            starMaterial.SetColor("_Color", tint);
        }
    }

    /// <summary>A blended colour as the renderer takes it: channels in 0..1, anything not finite as 0.</summary>
    public static Color Upload(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>
    /// A Divide blend at full strength by a black channel gives infinity, or NaN for 0 / 0. Both
    /// become 0 here, whereas a finite 1.4 becomes 1.
    /// </summary>
    static float Channel(float v) => float.IsFinite(v) ? Mathx.Clamp01(v) : 0f;

    void EclipseGlow(LightScheme s)
    {
        float g = eclipseGlowDistanceRange.Scale(MoonSunDistance());
        float a = eclipseGlowCurve != null ? eclipseGlowCurve.Evaluate(g) : 0f;
        var glowObject = eclipseGlowTransform ? eclipseGlowTransform!.gameObject : null;
        if (g > 0f)
        {
            // Writes into currentScheme itself, which ExpensivePass reads afterwards for the halo
            // mesh. At g = 1 the halo is 1.75 times as strong, at g = 0.5 it is 1.375 times.
            s.sunHaloColour += s.sunHaloColour * (g * 0.75f);
            if (glowObject != null && !glowObject.ActiveSelf) glowObject.SetActive(true);
            if (eclipseGlowColour)
            {
                if (eclipseGlowColour!.thisMesh == null) eclipseGlowColour.GetMesh();
                var colours = eclipseGlowColour.vertexColors;
                for (int i = 0; i < colours.Count; i++)
                {
                    var c = s.sunShapeColour;
                    // Only the first vertex keeps any alpha, so the glow fades out towards the
                    // others while the colour stays the same.
                    c.a = i == 0 ? c.a * a : 0f;
                    colours[i] = c;
                }
                if (eclipseGlowColour.thisMesh != null) eclipseGlowColour.thisMesh.SetColors(colours);
            }
            var offset = MoonSunOffset();
            // Without an offset there is no direction to look along, so the pivot keeps its last
            // rotation.
            if (eclipseGlowPivot && offset != Vector2.Zero)
                eclipseGlowPivot!.Rotation = Quat.LookRotation(new Vector3(offset.X, offset.Y, 0f), ViewAxis) * Quat.Euler(-90f, -90f, 90f);
            if (eclipseGlowTransform) eclipseGlowTransform!.LocalScale = eclipseGlowScaleRange.Lerp(g);
        }
        else if (a <= 0f && glowObject != null && glowObject.ActiveSelf)
        {
            glowObject.SetActive(false);
        }
    }

    void ExpensivePass()
    {
        var s = currentScheme;
        if (skyPlaneScript)
        {
            // The vertex colours are filled when the mesh is fetched, so an empty list means that
            // this has not happened yet.
            if (skyPlaneScript!.vertexColors.Count == 0) skyPlaneScript.GetMesh();
            var groups = skyPlaneScript.vertexColorGroups;
            if (groups.Length > 0) groups[0].color = Upload(s.skyColor1);
            if (groups.Length > 1) groups[1].color = Upload(s.skyColor2);
            if (groups.Length > 2) groups[2].color = Upload(s.skyColor3);
            skyPlaneScript.UpdateVertexColors();
        }
        if (mainCam) mainCam!.backgroundColor = Upload(s.skyColor1);
        if (sunShapeScript)
        {
            sunShapeScript!.topColor = Upload(s.sunShapeColour);
            sunShapeScript.bottomColor = Upload(s.sunShapeColourBottom);
            sunShapeScript.UpdateVertexColors();
        }
        if (sunGlowScript)
        {
            if (sunGlowScript!.thisMesh == null) sunGlowScript.GetMesh();
            var colours = sunGlowScript.vertexColors;
            var glow = Upload(s.sunGlowColour);
            for (int i = 0; i < colours.Count; i++)
            {
                var c = glow;
                // Vertex 1 alone keeps the glow's alpha; the others share its colour but are
                // clear, so the fade between them does not shift in hue.
                if (i != 1) c.a = 0f;
                colours[i] = c;
            }
            if (sunGlowScript.thisMesh != null) sunGlowScript.thisMesh.SetColors(colours);
        }
        if (sunHaloScript)
        {
            var groups = sunHaloScript!.vertexColorGroups;
            var halo = Upload(s.sunHaloColour);
            // Same colour as the second group but clear, so the halo fades by alpha alone.
            if (groups.Length > 0) groups[0].color = new Color(halo.r, halo.g, halo.b, 0f);
            if (groups.Length > 1) groups[1].color = halo;
            sunHaloScript.UpdateVertexColors();
        }
        if (sunFlareScript) sunFlareScript!.color = Upload(s.sunFlareColour);
        // Halfway between horizon and sun flare: red 0.4 and 0.8 give 0.6. GuiFogColor reads this
        // value for its SkyMix type, so its widgets follow the repaint rate of this pass.
        Shader.SetGlobalColor("_SkyMix", Upload(Color.Lerp(s.skyColor3, s.sunFlareColour, 0.5f)));
        Shader.SetGlobalColor("_SkyTop", Upload(s.skyColor1));

        float rainbow = 0f;
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            // The strongest rainbow weather counts, not the sum. Its strength goes through the
            // curve and is then scaled by the scheme, so either one at 0 removes the rainbow.
            if (w != null && w.hasRainbow && w.strength > rainbow) rainbow = w.strength;
        }
        if (flareMaterial != null)
        {
            float r = (rainbowStrengthCurve != null ? rainbowStrengthCurve.Evaluate(rainbow) : 0f) * s.rainbowStrength;
            flareMaterial.SetColor("_SecondaryTexScale", Color.White * r);
        }

        var moon = Upload(s.moonShapeColour);
        if (moonShapeScript) moonShapeScript!.color = moon;
        // The scale may lift the alpha above 1, so the product is clamped again: 0.8 * 1.5 = 1.2
        // becomes 1.
        if (moonDarkSideShapeScript) moonDarkSideShapeScript!.color = new Color(moon.r, moon.g, moon.b, Channel(moon.a * s.moonDarkSideScale));
        if (moonFlareScript) moonFlareScript!.color = Upload(s.moonFlareColour);
        var cloud = Upload(s.cloudColor);
        for (int i = 0; i < cloudScripts.Count; i++)
            if (cloudScripts[i]) cloudScripts[i].color = cloud;

        UpdateBuildingLights(s);
    }

    /// <summary>True when building lights burn at <paramref name="time"/>: after the start or up to the end, so a window across midnight works.</summary>
    public static bool BuildingLightsOnAt(float time, float start, float end) => time > start || time <= end;

    void UpdateBuildingLights(LightScheme s)
    {
        // With start 75 and end 25 the lights are on at 80 and at 10 but off at 50. The test
        // expects the start to be later on the clock than the end; with start 20 and end 30 every
        // time would pass.
        if (BuildingLightsOnAt(currentTime, s.buildingLightStartTime, s.buildingLightEndTime))
        {
            lightsOn = true;
            for (int i = 0; i < buildingLightObjects.Count; i++)
            {
                var o = buildingLightObjects[i];
                // Only objects in the wrong state are switched, so repeated passes do not toggle
                // the ones already lit.
                if (o && !o.ActiveSelf) o.SetActive(true);
            }
            var flare = Upload(s.buildingFlareColor);
            var lit = Upload(s.buildingLightColor);
            for (int i = 0; i < buildingLightFlares.Length; i++)
                if (buildingLightFlares[i]) buildingLightFlares[i].color = flare;
            for (int i = 0; i < buildingLightMeshes.Length; i++)
                if (buildingLightMeshes[i]) buildingLightMeshes[i].color = lit;
            for (int i = 0; i < buildingMaterials.Length; i++)
            {
                if (buildingMaterials[i] == null) continue;
                buildingMaterials[i].SetColor("_GlowColor", lit);
                buildingMaterials[i].SetFloat("_GlowScale", 1f);
            }
        }
        else
        {
            lightsOn = false;
            for (int i = 0; i < buildingLightObjects.Count; i++)
            {
                var o = buildingLightObjects[i];
                if (o && o.ActiveSelf) o.SetActive(false);
            }
            // These materials are not switched off with the light objects, so their glow has to be
            // set to 0 separately.
            for (int i = 0; i < buildingMaterials.Length; i++)
                if (buildingMaterials[i] != null) buildingMaterials[i].SetFloat("_GlowScale", 0f);
        }
    }

    /// <summary>Flat shadows shorten as the sun climbs above the camera: 0.9 at or below it, 0.3 less per 900 units above (not clamped).</summary>
    public void UpdateShadows()
    {
        var shadows = ShadowManager.Instance;
        // Without a shadow manager, light or camera the last shadow length stays in force.
        if (!shadows || !globalLightTrans || !camTrans) return;
        shadows!.shadowLength = ShadowLengthFor(globalLightTrans!.Position.Y - camTrans!.Position.Y);
    }

    /// <summary>
    /// 450 units above the camera gives 0.5 * 0.3 + 0.6 = 0.75, 900 gives 0.6, and 2700 reaches 0.
    /// </summary>
    public static float ShadowLengthFor(float heightAboveCamera) => (1f - MathF.Max(heightAboveCamera / 900f, 0f)) * 0.3f + 0.6f;

    // Every scheme the manager may blend is checked once, so a gap in the data is named at load.
    void ValidateData()
    {
        baseLighting?.CheckOnce();
        tintScheme?.CheckOnce();
        eclipseLighting?.CheckOnce();
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            // Empty weather slots and unset schemes are passed over here; BlendSchemes also
            // tolerates them.
            weatherSystems[i]?.lightingScheme?.CheckOnce();
            weatherSystems[i]?.lightningLightScheme?.CheckOnce();
        }
        ValidateWeather();
        for (int i = 0; i < previewSchemes.Length; i++) previewSchemes[i]?.CheckOnce();
        var biomes = BiomeManager.Instance;
        if (biomes)
            for (int i = 0; i < biomes!.biomes.Length; i++) biomes.biomes[i]?.tintLighting?.CheckOnce();
        if (daysPerLunarPhase < 1 || lunarPhasesPerEclipse < 1 || partialExclipsesPerTotalEclipse < 1)
        {
            // Logged before the correction so that the message shows the values from the data.
            // Only those below 1 are replaced: 0, 12 and 3 become 1, 12 and 3.
            Log.Error($"[LightingManager] daysPerLunarPhase {daysPerLunarPhase}, lunarPhasesPerEclipse {lunarPhasesPerEclipse} and partialExclipsesPerTotalEclipse {partialExclipsesPerTotalEclipse} must each be at least 1; 1 is used", this);
            daysPerLunarPhase = Math.Max(1, daysPerLunarPhase);
            lunarPhasesPerEclipse = Math.Max(1, lunarPhasesPerEclipse);
            partialExclipsesPerTotalEclipse = Math.Max(1, partialExclipsesPerTotalEclipse);
        }
    }
}
