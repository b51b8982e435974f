#version 330
// Flat shadows: the lighting's shadow colour where the caster's picture is opaque. The texture only
// gives the shape (its alpha); its colours are never seen.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _FillColor;

out vec4 finalColor;

#include shadow_coverage

void main()
{
    finalColor = shadowOutput(_FillColor.rgb, texture(texture0, fragTexCoord).a * fragColor.a * _FillColor.a);
}
