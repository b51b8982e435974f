#version 330
// A sprite with a glow: the glow texture's colour, weighted by its alpha, times "_GlowColor" and
// "_GlowScale", is added over the tinted sprite (the rider's glow slots drive the two values).
in vec2 fragTexCoord;
in vec4 fragColor;
in float fogDepth;
in vec3 worldPos;

uniform sampler2D texture0;
uniform sampler2D _GlowTex;
uniform vec4 _Color;
uniform vec4 _GlowColor;
uniform float _GlowScale;

#include fog

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    vec4 g = texture(_GlowTex, fragTexCoord);
    vec3 glow = g.rgb * g.a * _GlowColor.rgb * _GlowScale;
    finalColor = vec4(applyWorldFog(c.rgb * worldLight() + glow, fogDepth, worldPos), max(c.a, g.a * _GlowScale * _GlowColor.a));
}
