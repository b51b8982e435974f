#version 330
// The chasing creature's flag: its white cloth takes the fill colour and its grey trim the accent
// colour (the creature's difficulty colours); coloured parts (the pole, the knob) stay as drawn.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fogMix;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _FillColor;
uniform vec4 _AccentColor;

#include fog

out vec4 finalColor;

void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    float hi = max(max(t.r, t.g), t.b);
    float lo = min(min(t.r, t.g), t.b);
    // Neutral greys only: the pole's browns and the knob's gold are saturated.
    float neutral = 1.0 - smoothstep(0.06, 0.14, hi - lo);
    float cloth = neutral * smoothstep(0.62, 0.78, hi);
    float trim = neutral * (1.0 - smoothstep(0.62, 0.78, hi)) * smoothstep(0.25, 0.4, hi);
    vec3 rgb = t.rgb;
    rgb = mix(rgb, t.rgb * _FillColor.rgb, cloth);
    // The trim is drawn at half grey: doubled it shows the accent colour itself.
    rgb = mix(rgb, clamp(t.rgb * 2.0, 0.0, 1.0) * _AccentColor.rgb, trim);
    vec4 c = vec4(rgb, t.a) * fragColor * _Color;
    vec3 lit = c.rgb * worldLight();
    finalColor = vec4(mix(lit, fogMix.rgb, fogMix.a), c.a);
}
