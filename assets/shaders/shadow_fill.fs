#version 330
// Engine-sprite shadow meshes carry no UVs: the shadow colour over the whole shape.
uniform vec4 _FillColor;

out vec4 finalColor;

void main()
{
    finalColor = _FillColor;
}
