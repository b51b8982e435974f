#version 330
// The camera blur's passes. Pass 0 halves the picture (four bilinear taps: the mean of the block a
// quarter-size texel covers); passes 1 and 2 are one 7-tap Gaussian down and across, their taps
// "_Parameter".x texels of the source apart; passes 3 and 4 are the same two directions, the
// variant kept for older GPUs. "_Brightness" is added to the result.
#ifndef PASS
#define PASS 1
#endif
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 u_texelSize;   // xy: one texel of the source in uv
uniform vec4 _Parameter;    // x: texels between taps
uniform vec4 _Brightness;

out vec4 finalColor;

vec4 gauss(vec2 direction)
{
    vec2 stepUv = direction * u_texelSize.xy * _Parameter.x;
    vec4 sum = texture(texture0, fragTexCoord) * 0.324;
    sum += (texture(texture0, fragTexCoord + stepUv) + texture(texture0, fragTexCoord - stepUv)) * 0.232;
    sum += (texture(texture0, fragTexCoord + stepUv * 2.0) + texture(texture0, fragTexCoord - stepUv * 2.0)) * 0.0855;
    sum += (texture(texture0, fragTexCoord + stepUv * 3.0) + texture(texture0, fragTexCoord - stepUv * 3.0)) * 0.0205;
    return sum;
}

void main()
{
#if PASS == 0
    vec2 t = u_texelSize.xy;
    vec4 c = texture(texture0, fragTexCoord + vec2(-t.x, -t.y));
    c += texture(texture0, fragTexCoord + vec2(t.x, -t.y));
    c += texture(texture0, fragTexCoord + vec2(-t.x, t.y));
    c += texture(texture0, fragTexCoord + vec2(t.x, t.y));
    finalColor = vec4(c.rgb * 0.25, 1.0);
#elif PASS == 1 || PASS == 3
    finalColor = vec4(gauss(vec2(0.0, 1.0)).rgb + _Brightness.rgb, 1.0);
#else
    finalColor = vec4(gauss(vec2(1.0, 0.0)).rgb + _Brightness.rgb, 1.0);
#endif
}
