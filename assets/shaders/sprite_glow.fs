#version 330
// A sprite with a glow: the glow texture's colour, weighted by its alpha, times "_GlowColor" and
// "_GlowScale", is added over the tinted sprite (the rider's glow slots drive the two values).
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform sampler2D _GlowTex;
uniform vec4 _Color;
uniform vec4 _GlowColor;
uniform float _GlowScale;

#include fog

#ifdef SILHOUETTE
// Rider parts: the light scheme's silhouette colour laid over the lit colour (its alpha scales it).
uniform vec4 _SilhouetteColor;
uniform float _SilhouetteIntensity;
#endif

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    vec4 g = texture(_GlowTex, fragTexCoord);
    vec3 glow = g.rgb * g.a * _GlowColor.rgb * _GlowScale;
    vec3 lit = c.rgb * worldLight();
#ifdef SILHOUETTE
    lit = mix(lit, _SilhouetteColor.rgb, clamp(_SilhouetteIntensity * _SilhouetteColor.a, 0.0, 1.0));
#endif
    finalColor = vec4(mix(lit + glow, fogMix.rgb, fogMix.a), max(c.a, g.a * _GlowScale * _GlowColor.a));
}
