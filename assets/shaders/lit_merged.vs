#version 330

// Baked static geometry: positions and normals are already in world space, the vertex colour is the object's
// colour, and the first spare texture coordinate carries its emission packed as 8-bit red, green, blue.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragEmission;

void main()
{
    fragPosition = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    float p = vertexTexCoord2.x;
    fragEmission = vec3(floor(p / 65536.0), mod(floor(p / 256.0), 256.0), mod(p, 256.0)) / 255.0;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
