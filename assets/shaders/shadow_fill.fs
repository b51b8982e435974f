#version 330
// Engine-sprite shadow meshes carry no UVs: the shadow colour over the whole shape, darkening once
// where the shape overlaps itself (the two passes of shadow_sprite.fs).
uniform vec4 _FillColor;

out vec4 finalColor;

void main()
{
    float a = _FillColor.a;
#ifdef PASS
#if PASS == 0
    finalColor = vec4(0.0, 0.0, 0.0, 1.0 - a);
#else
    if (a <= 0.0) discard;
    finalColor = vec4(_FillColor.rgb, 1.0);
#endif
#else
    finalColor = _FillColor;
#endif
}
