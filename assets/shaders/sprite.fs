#version 330
// Texture times vertex colour times the material tint, blended by alpha, fogged by depth.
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
    finalColor = vec4(applyFog(c.rgb * u_ambient.rgb, fogDepth), c.a);
}
