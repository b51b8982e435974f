#version 330
// The sky's own layers (bands, night sky): vertex colour times the material colour, neither lit
// nor fogged, since they are the colours the light schemes give the sky.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = fragColor * _Color;
}
