#version 330
// Light added to what is behind (glows, sparks); fog fades it out instead of tinting it.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fogDepth;

uniform sampler2D texture0;
uniform vec4 _Color;

#include fog

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    float keep = 1.0 - fogAmount(fogDepth);
    finalColor = vec4(c.rgb * c.a * keep, 1.0);
}
