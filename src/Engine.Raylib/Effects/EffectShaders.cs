namespace Engine.Raylib.Effects;

/// <summary>The GLSL 330 sources of the effect and glow shaders. Attribute and matrix names are the ones the
/// drawing library fills in; the scene values (camera, fog) are the ones the host's shader library sets.</summary>
internal static class EffectShaders
{
    /// <summary>Unlit, textured, tinted by the material and the vertex colours, see-through by alpha, fogged.</summary>
    public const string Alpha = "Effect";

    /// <summary>The same adding light: fog fades it to nothing instead of to the fog colour.</summary>
    public const string Additive = "Effect additive";

    /// <summary>Fills a glowing object's shape (its texture's alpha) with the material colour, premultiplied.</summary>
    public const string GlowFill = "Glow fill";

    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;

        out vec3 worldPosition;
        out vec2 uv;
        out vec4 tint;

        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string EFFECT_FRAGMENT_BODY = """
        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogAmount;

        out vec4 finalColor;

        void main()
        {
            vec4 colour = texture(texture0, uv) * colDiffuse * tint;
            float distanceToCamera = distance(cameraPosition, worldPosition);
            float fog = fogAmount * clamp((distanceToCamera - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        #ifdef ADDITIVE
            finalColor = vec4(colour.rgb * (1.0 - fog), colour.a);
        #else
            finalColor = vec4(mix(colour.rgb, fogColor, fog), colour.a);
        #endif
        }
        """;

    public const string AlphaFragment = "#version 330\n" + EFFECT_FRAGMENT_BODY;

    public const string AdditiveFragment = "#version 330\n#define ADDITIVE\n" + EFFECT_FRAGMENT_BODY;

    public const string GlowFillFragment = """
        #version 330
        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            float a = texture(texture0, uv).a * tint.a * colDiffuse.a;
            finalColor = vec4(colDiffuse.rgb * a, a);
        }
        """;

    /// <summary>For full-view quads drawn in pixels.</summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;

        uniform mat4 mvp;

        out vec2 uv;

        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Nine taps of a Gaussian along one direction; <c>blurStep</c> is the distance between taps in texture units.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 uv;

        uniform sampler2D texture0;
        uniform vec2 blurStep;

        out vec4 finalColor;

        const float weights[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);

        void main()
        {
            vec4 sum = texture(texture0, uv) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, uv + blurStep * float(i)) * weights[i];
                sum += texture(texture0, uv - blurStep * float(i)) * weights[i];
            }
            finalColor = sum;
        }
        """;

    /// <summary>The blurred glow with the glowing shapes themselves cut out, so only the halo around them shows; drawn
    /// adding to the picture.</summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 uv;

        uniform sampler2D texture0;
        uniform sampler2D prepass;
        uniform float intensity;

        out vec4 finalColor;

        void main()
        {
            vec4 halo = texture(texture0, uv);
            float inside = texture(prepass, uv).a;
            finalColor = vec4(halo.rgb * intensity * (1.0 - inside), 1.0);
        }
        """;
}
