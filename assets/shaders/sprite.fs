#version 330
// Texture times vertex colour times the material tint, blended by alpha, fogged by depth.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform vec4 _Color;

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
    vec3 lit = c.rgb * worldLight();
#ifdef SILHOUETTE
    lit = mix(lit, _SilhouetteColor.rgb, clamp(_SilhouetteIntensity * _SilhouetteColor.a, 0.0, 1.0));
#endif
    finalColor = vec4(mix(lit, fogMix.rgb, fogMix.a), c.a);
}
