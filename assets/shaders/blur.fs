#version 330
// One direction of a separable 9-tap Gaussian blur; run once across and once down.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Direction;    // xy: unit direction of this pass
uniform vec4 u_texelSize;   // xy: one texel in uv
uniform float _Spread;      // texels between taps
uniform vec4 _Brightness;   // added to the result (the blur behind menus lightens at full strength)

out vec4 finalColor;

void main()
{
    vec2 stepUv = _Direction.xy * u_texelSize.xy * max(_Spread, 0.0);
    vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
    sum += texture(texture0, fragTexCoord + stepUv * 1.3846153846) * 0.3162162162;
    sum += texture(texture0, fragTexCoord - stepUv * 1.3846153846) * 0.3162162162;
    sum += texture(texture0, fragTexCoord + stepUv * 3.2307692308) * 0.0702702703;
    sum += texture(texture0, fragTexCoord - stepUv * 3.2307692308) * 0.0702702703;
    finalColor = vec4(sum.rgb + _Brightness.rgb, 1.0);
}
