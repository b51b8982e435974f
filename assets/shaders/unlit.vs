#version 330
// Shared vertex stage of the unlit shaders: world matrices come from the engine, not from raylib's
// camera, so +x stays on the right whatever raylib's own handedness.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 u_view;
uniform vec4 u_mainTexST;   // texture scale (xy) and offset (zw)

#include fog

out vec2 fragTexCoord;
out vec4 fragColor;
out float fogDepth;
out vec3 worldPos;
// The fog's colour and amount here: the terrain and the backdrops are coarse meshes on which the
// height band and the sun's glow vary slowly, so once a vertex gives the picture that once a pixel did.
out vec4 fogMix;

void main()
{
    fragTexCoord = vertexTexCoord * u_mainTexST.xy + u_mainTexST.zw;
    fragColor = vertexColor;
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    // Fog grows with the depth behind the gameplay plane, not with the distance from the camera,
    // which sits about 80 in front of the track: the rider stays clear in the thickest fog.
    fogDepth = max(world.z, 0.0);
    fogMix = worldFog(fogDepth, world.xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
