#version 330
// Stars: round points, faded out below the rig-relative heights the light scheme sets: fully
// there at "_startFade" and above, gone at "_endFade" and below.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 worldPos;

uniform vec4 _Color;
uniform float _startFade;
uniform float _endFade;

out vec4 finalColor;

void main()
{
    float r = clamp(1.0 - length(fragTexCoord - vec2(0.5)) * 2.0, 0.0, 1.0);
    float span = _startFade - _endFade;
    float fade = span > 0.001 ? clamp((worldPos.y - _endFade) / span, 0.0, 1.0) : (worldPos.y >= _startFade ? 1.0 : 0.0);
    vec4 c = fragColor * _Color;
    finalColor = vec4(c.rgb, c.a * r * fade);
}
