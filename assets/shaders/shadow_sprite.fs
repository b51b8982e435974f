#version 330
// Flat shadows: the lighting's shadow colour where the caster's picture is opaque. The texture only
// gives the shape (its alpha); its colours are never seen. Two passes make a shadow darken once
// where its own parts overlap: pass 0 notes 1 − the largest coverage in the destination's alpha,
// pass 1 mixes the colour in by that coverage (the coverage blends of the shader list).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _FillColor;

out vec4 finalColor;

void main()
{
    float a = texture(texture0, fragTexCoord).a * fragColor.a * _FillColor.a;
#ifdef PASS
#if PASS == 0
    finalColor = vec4(0.0, 0.0, 0.0, 1.0 - a);
#else
    if (a <= 0.0) discard;
    finalColor = vec4(_FillColor.rgb, 1.0);
#endif
#else
    finalColor = vec4(_FillColor.rgb, a);
#endif
}
