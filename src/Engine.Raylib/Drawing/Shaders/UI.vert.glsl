#version 330

// Attribute and matrix names are the ones the drawing library's batches fill in.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 uv;
out vec4 tint;
// UI vertices are already in screen pixels; the fragment tests clip and holes against this.
out vec2 screenPosition;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    screenPosition = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
