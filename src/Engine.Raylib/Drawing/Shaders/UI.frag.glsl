#version 330

// Must match UIShader.MaxHoles.
const int MAX_HOLES = 16;

in vec2 uv;
in vec4 tint;
in vec2 screenPosition;

uniform sampler2D texture0;
// The mask clip in screen pixels: min x, min y, max x, max y.
uniform vec4 clipRect;
// The holes of an inverted mask: two entries per hole, corners (a, b) then (c, d), in screen pixels.
uniform int holeCount;
uniform vec4 holes[MAX_HOLES * 2];

out vec4 finalColor;

float side(vec2 from, vec2 to, vec2 p)
{
    vec2 edge = to - from;
    vec2 offset = p - from;
    return edge.x * offset.y - edge.y * offset.x;
}

// Inside a convex quad of either winding (mirrored rects turn their corners round).
bool insideQuad(vec2 a, vec2 b, vec2 c, vec2 d, vec2 p)
{
    vec4 sides = vec4(side(a, b, p), side(b, c, p), side(c, d, p), side(d, a, p));
    return all(greaterThanEqual(sides, vec4(0.0))) || all(lessThanEqual(sides, vec4(0.0)));
}

void main()
{
    if (any(lessThan(screenPosition, clipRect.xy)) || any(greaterThanEqual(screenPosition, clipRect.zw))) discard;
    for (int i = 0; i < holeCount; i++)
    {
        vec4 ab = holes[2 * i];
        vec4 cd = holes[2 * i + 1];
        if (insideQuad(ab.xy, ab.zw, cd.xy, cd.zw, screenPosition)) discard;
    }
    finalColor = texture(texture0, uv) * tint;
}
