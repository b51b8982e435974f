// A flat shadow's output, in the passes that make it darken once where its own parts overlap (the
// coverage blends of the shader list): pass 0 leaves 1 - coverage in the destination's alpha (the
// smaller one stays), pass 1 mixes the colour in by the largest coverage noted there. Without
// passes (a window with no alpha channel) it is a plain alpha blend.
vec4 shadowOutput(vec3 rgb, float a)
{
#ifdef PASS
#if PASS == 0
    return vec4(0.0, 0.0, 0.0, 1.0 - a);
#else
    if (a <= 0.0) discard;
    return vec4(rgb, 1.0);
#endif
#else
    return vec4(rgb, a);
#endif
}
