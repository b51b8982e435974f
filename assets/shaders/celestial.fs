#version 330
// Sun, moon and clouds: texture times vertex colour times the material colour, unlit and unfogged.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
}
