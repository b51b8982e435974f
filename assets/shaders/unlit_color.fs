#version 330
// Vertex colour times the material colour, lit by the ambient colour, fogged by depth.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fogDepth;

uniform vec4 _Color;

#include fog

out vec4 finalColor;

void main()
{
    vec4 c = fragColor * _Color;
    finalColor = vec4(applyFog(c.rgb * u_ambient.rgb, fogDepth), c.a);
}
