#version 330
// Engine-sprite shadow meshes carry no UVs: the shadow colour over the whole shape.
uniform vec4 _FillColor;

out vec4 finalColor;

#include shadow_coverage

void main()
{
    finalColor = shadowOutput(_FillColor.rgb, _FillColor.a);
}
