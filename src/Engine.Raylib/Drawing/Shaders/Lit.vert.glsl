#version 330

// Attribute and matrix names are the ones the drawing library fills in.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
