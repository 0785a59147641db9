#version 330

in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 cameraPosition;
// The way the light travels, and its colour times its intensity (black when there is no light).
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
// Linear fog by distance: x = start, y = end; fogAmount is 0 when fog is off.
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform float fogAmount;

out vec4 finalColor;

void main()
{
    vec4 surface = texture(texture0, uv) * colDiffuse * tint;
    float facing = max(dot(normalize(worldNormal), -lightDirection), 0.0);
    vec3 lit = surface.rgb * (ambientColor + lightColor * facing);
    float distanceToCamera = distance(cameraPosition, worldPosition);
    float fog = fogAmount * clamp((distanceToCamera - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), surface.a);
}
