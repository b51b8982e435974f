// Fog and light, pasted into the programs by the backend where "#include fog" stands. The shared
// vertex stage works the fog out once a vertex (worldFog); the fragment programs only mix it in.
uniform vec4 u_fogColor;
uniform vec4 u_fogParams;   // x: mode (0 off, 1 linear, 2 exp, 3 exp squared), y: start, z: end, w: density
uniform vec4 u_ambient;
// Written by the lighting: the sun light's colour, the height fog band above the rig, and the
// fog's glow towards the sun.
uniform vec4 _LightColor;
uniform float _FogStart;
uniform float _FogEnd;
uniform float _HeightFogOffset;
uniform vec4 _FogSunColour;
uniform float _FogSunSize;
uniform vec4 _SunPosition;

// The exponential densities are authored per metre of scene depth; the backdrops reach 3200 behind
// the track, so a quarter of that distance keeps the far dunes in the haze rather than lost in it.
const float fogDepthScale = 0.25;

float fogAmount(float depth)
{
    float clearShare = 1.0;
    float d = depth * fogDepthScale;
    if (u_fogParams.x > 0.5 && u_fogParams.x < 1.5)
        clearShare = u_fogParams.z > u_fogParams.y ? (u_fogParams.z - depth) / (u_fogParams.z - u_fogParams.y) : 1.0;
    else if (u_fogParams.x > 1.5 && u_fogParams.x < 2.5)
        clearShare = exp(-u_fogParams.w * d);
    else if (u_fogParams.x > 2.5)
        clearShare = exp(-(u_fogParams.w * d) * (u_fogParams.w * d));
    return 1.0 - clamp(clearShare, 0.0, 1.0);
}

vec3 applyFog(vec3 color, float depth)
{
    return mix(color, u_fogColor.rgb, fogAmount(depth));
}

// Ambient plus the sun light: the schemes keep the two summing to about white at noon, when the art is drawn.
vec3 worldLight()
{
    return u_ambient.rgb + _LightColor.rgb;
}

// Dense at _FogStart above the rig, clear by _FogEnd; only behind the gameplay plane, so the rider stays readable.
float heightFog(vec3 world)
{
    if (_FogEnd <= _FogStart) return 0.0;
    float h = world.y - _HeightFogOffset;
    return (1.0 - clamp((h - _FogStart) / (_FogEnd - _FogStart), 0.0, 1.0)) * clamp(world.z / 1000.0, 0.0, 1.0);
}

vec3 fogTint(vec3 world)
{
    float sun = _FogSunSize > 0.0 ? exp(-distance(world.xy, _SunPosition.xy) / _FogSunSize) : 0.0;
    return mix(u_fogColor.rgb, _FogSunColour.rgb, clamp(sun * _FogSunColour.a, 0.0, 1.0));
}

// The fog at a point: the colour it tints towards (rgb) and how much of it (a); none while fog is off.
vec4 worldFog(float depth, vec3 world)
{
    if (u_fogParams.x < 0.5) return vec4(0.0);
    float f = 1.0 - (1.0 - fogAmount(depth)) * (1.0 - heightFog(world));
    return vec4(fogTint(world), f);
}
