#version 330
// A sprite faded as a whole by "_Alpha" (the distant flocks fade in and out over a crossing):
// texture times vertex colour times the material tint, its alpha times "_Alpha", fogged by depth.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Alpha;

#include fog

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    vec3 lit = c.rgb * worldLight();
    finalColor = vec4(mix(lit, fogMix.rgb, fogMix.a), c.a * clamp(_Alpha, 0.0, 1.0));
}
