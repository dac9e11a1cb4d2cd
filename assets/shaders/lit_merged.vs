#version 330

// Baked static geometry: positions and normals are already in world space, the vertex colour is the object's
// colour, and the spare texture coordinates carry its emission and its night glow, each packed as 8-bit red,
// green, blue.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float nightGlow; // 0 by day, 1 at night

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
// One value per object: flat, so the driver sets up no interpolation for it.
flat out vec3 fragEmission;


void main()
{
    fragPosition = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    float p = vertexTexCoord2.x;
    float q = vertexTexCoord2.y;
    fragEmission = (vec3(floor(p / 65536.0), mod(floor(p / 256.0), 256.0), mod(p, 256.0))
        + nightGlow * vec3(floor(q / 65536.0), mod(floor(q / 256.0), 256.0), mod(q, 256.0))) / 255.0;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
