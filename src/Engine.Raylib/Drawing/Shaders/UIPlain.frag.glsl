#version 330

// For UI outside every mask: no clip test and no holes, so the driver keeps its fast paths.
in vec2 uv;
in vec4 tint;
in vec2 screenPosition;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, uv) * tint;
}
