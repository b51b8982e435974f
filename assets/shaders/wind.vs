#version 330
// The shared vertex stage, bent by the wind: foliage, flags and cloth. The vertex colour's red is
// how freely a vertex moves (0 where a stem is rooted or a cloth is tied, 1 at a free tip); it is
// a weight, not a colour, so the fragment stage gets white with the vertex alpha. "_WindScale" is
// the lighting's current wind strength; the sway runs on the game clock, so it rests while paused.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 u_view;
uniform vec4 u_mainTexST;   // texture scale (xy) and offset (zw)
uniform float _WindScale;
uniform float _GameTime;
// x: metres a free vertex moves per unit of wind, y: sway cycles a second, z: share of the bend
// that is a steady lean downwind, w: share that flutters up and down (flags).
uniform vec4 _WindParams;

#include fog

out vec2 fragTexCoord;
out vec4 fragColor;
out float fogDepth;
out vec3 worldPos;
out vec4 fogMix;

void main()
{
    fragTexCoord = vertexTexCoord * u_mainTexST.xy + u_mainTexST.zw;
    fragColor = vec4(1.0, 1.0, 1.0, vertexColor.a);
    vec4 placed = matModel * vec4(vertexPosition, 1.0);
    // Neighbours sway a little out of step, so a row of plants or a string of flags ripples.
    float phase = _GameTime * 6.2831853 * _WindParams.y + placed.x * 0.45 + placed.y * 0.3;
    float bend = _WindScale * vertexColor.r * _WindParams.x;
    float sway = _WindParams.z + (1.0 - _WindParams.z) * sin(phase);
    vec3 moved = vertexPosition + vec3(bend * sway, bend * _WindParams.w * sin(phase * 2.0 + 1.3), 0.0);
    vec4 world = matModel * vec4(moved, 1.0);
    worldPos = world.xyz;
    fogDepth = max(world.z, 0.0);
    fogMix = worldFog(fogDepth, world.xyz);
    gl_Position = mvp * vec4(moved, 1.0);
}
