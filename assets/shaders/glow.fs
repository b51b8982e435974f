#version 330
// Glows, halos and flares, drawn premultiplied: the colour adds light, and the vertex alpha says
// how much of what lies behind it covers (0 adds only). Without a texture a soft radial falloff
// from the middle of the UVs shapes it. "_SecondaryTexScale" tints the flare's rainbow ring.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _SecondaryTexScale;

out vec4 finalColor;

void main()
{
#ifdef RADIAL
    float r = clamp(1.0 - length(fragTexCoord - vec2(0.5)) * 2.0, 0.0, 1.0);
    vec4 t = vec4(1.0, 1.0, 1.0, r * r);
#else
    vec4 t = texture(texture0, fragTexCoord);
#endif
    vec4 c = t * fragColor * _Color;
    float light = t.a * fragColor.a * _Color.a;
#ifdef RAINBOW
    // A faint ring of spectral colours around the flare, as strong as the weather's rainbow.
    float d = length(fragTexCoord - vec2(0.5)) * 2.0;
    float ring = exp(-pow((d - 0.75) / 0.08, 2.0));
    vec3 spectrum = clamp(abs(mod(d * 6.0 + vec3(0.0, 4.0, 2.0), 6.0) - 3.0) - 1.0, 0.0, 1.0);
    c.rgb += spectrum * ring * _SecondaryTexScale.rgb;
#endif
    // Vertex alpha 0 (emissive) still lets the texture's own shape through as added light.
    finalColor = vec4(c.rgb * t.a, light);
}
