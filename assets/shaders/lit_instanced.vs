#version 330

// Many objects of one mesh in one draw. The spare bottom row of each instance matrix carries the object's
// colour (x, y, z) and its emission packed as 8-bit red, green, blue (w).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// One fixed place for the instance matrix in both instanced shaders: the divisor raylib sets on a mesh stays with it.
layout(location = 10) in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
// One value per object: flat, so the driver sets up no interpolation for it.
flat out vec3 fragEmission;


void main()
{
    mat4 m = instanceTransform;
    vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    // Rotation times scale: the inverse transpose is the matrix itself over the squared scale.
    vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
    fragNormal = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
    fragColor = vertexColor * vec4(extra.rgb, 1.0);
    float p = extra.w;
    fragEmission = vec3(floor(p / 65536.0), mod(floor(p / 256.0), 256.0), mod(p, 256.0)) / 255.0;
    gl_Position = mvp * world;
}
