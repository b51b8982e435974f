#version 330
// The terrain: its generated sand texture times vertex colour, the material tint and the global
// terrain tint (the lighting sets it through the day), shaded by the ambient light and fogged by depth.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _TerrainTint;

#include fog

out vec4 finalColor;

void main()
{
    vec4 tint = _TerrainTint.a > 0.0 ? _TerrainTint : vec4(1.0);
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color * tint;
    finalColor = vec4(mix(c.rgb * worldLight(), fogMix.rgb, fogMix.a), 1.0);
}
