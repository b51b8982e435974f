// Fog and ambient light, pasted into the fragment programs by the backend where "#include fog" stands.
uniform vec4 u_fogColor;
uniform vec4 u_fogParams;   // x: mode (0 off, 1 linear, 2 exp, 3 exp squared), y: start, z: end, w: density
uniform vec4 u_ambient;

float fogAmount(float depth)
{
    float clearShare = 1.0;
    if (u_fogParams.x > 0.5 && u_fogParams.x < 1.5)
        clearShare = u_fogParams.z > u_fogParams.y ? (u_fogParams.z - depth) / (u_fogParams.z - u_fogParams.y) : 1.0;
    else if (u_fogParams.x > 1.5 && u_fogParams.x < 2.5)
        clearShare = exp(-u_fogParams.w * depth);
    else if (u_fogParams.x > 2.5)
        clearShare = exp(-(u_fogParams.w * depth) * (u_fogParams.w * depth));
    return 1.0 - clamp(clearShare, 0.0, 1.0);
}

vec3 applyFog(vec3 color, float depth)
{
    return mix(color, u_fogColor.rgb, fogAmount(depth));
}
