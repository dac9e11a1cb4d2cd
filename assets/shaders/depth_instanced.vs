#version 330

// The sun's view of the casters near the bus: depth alone. The instance matrix's spare row is cleared as the
// lit shader clears it.
in vec3 vertexPosition;
// One fixed place for the instance matrix in both instanced shaders: the divisor raylib sets on a mesh stays with it.
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;

void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}
