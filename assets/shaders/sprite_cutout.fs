#version 330
// A sprite drawn opaque with depth, texels below half opacity discarded.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform vec4 _Color;

#include fog

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    if (c.a < 0.5) discard;
    finalColor = vec4(mix(c.rgb * worldLight(), fogMix.rgb, fogMix.a), 1.0);
}
