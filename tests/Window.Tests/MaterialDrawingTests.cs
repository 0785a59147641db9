/*
 * Draws small scenes of coloured boxes and reads single pixels to check how materials reach the
 * screen: blending, shader values per material, and the fallback for an unknown shader name. Each
 * test builds its scene in the callback given to TestWindow, using the statically imported
 * helpers, then takes a shot and compares a pixel with a colour worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class MaterialDrawingTests
{
    /// <summary>
    /// Passes on the position alone, so the colour can come only from the fragment shader's
    /// uniforms.
    /// </summary>
    internal const string PAINT_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Alpha is fixed at 1, so a box with no values set comes out as solid black rather than
    /// vanishing.
    /// </summary>
    internal const string PAINT_FRAGMENT = """
        #version 330
        uniform vec4 paint;
        uniform float strength;
        out vec4 finalColor;
        void main() { finalColor = vec4(paint.rgb * strength, 1.0); }
        """;

    [WindowFact]
    public void See_through_surfaces_blend_over_what_lies_behind_them_whatever_the_order_they_were_made()
    {
        using var window = new TestWindow(() =>
        {
            Unlit();
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // The nearer, see-through box is made first on purpose. Drawn in that order it would
            // blend with the black background; drawn after the green one it gives 0.5 * red + 0.5
            // * green = (0.5, 0.5, 0).
            Shape(MeshFactory.Box(2), new Vector3(0, 0, -2), new Color(1, 0, 0, 0.5f));
            Shape(MeshFactory.Box(2), new Vector3(0, 0, 2), new Color(0, 1, 0));
        });

        AssertPixel(window.Shoot(), new Vector3(270, 480, 0), new Color(0.5f, 0.5f, 0), "half red over green");
    }

    [WindowFact]
    public void A_shader_reads_the_named_values_of_each_material_and_values_a_material_lacks_read_as_zero()
    {
        Camera camera = null!;
        using var window = new TestWindow(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.White);
            var painted = Shape(MeshFactory.Box(1), new Vector3(-2, 0, 0), Color.White).SharedMaterial!;
            painted.ShaderName = "Paint";
            painted.SetColor("paint", new Color(0, 0, 1));
            // Half strength on pure blue gives the expected (0, 0, 0.5).
            painted.SetFloat("strength", 0.5f);
            // Uses the same shader but sets no values, so it also shows that the first box's paint
            // does not carry over. The white background keeps its black apart from an empty view.
            Shape(MeshFactory.Box(1), new Vector3(2, 0, 0), Color.White).SharedMaterial!.ShaderName = "Paint";
        });
        // The shader table belongs to the window's renderer, so the name can be added only once
        // the window exists, and must be there before the shot.
        window.Host.Renderer.Shaders.Add("Paint", PAINT_VERTEX, PAINT_FRAGMENT);

        var image = window.Shoot();

        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-2, 0, 0)), new Color(0, 0, 0.5f), "the painted box");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), Color.Black, "the box without values");
    }

    [WindowFact]
    public void An_unknown_shader_draws_as_the_lit_one_and_is_reported_once()
    {
        var log = new LogCapture();
        // Attached before the window is made, so a warning from the very first frame is caught
        // too.
        Logger.AddHandler(log);
        try
        {
            using var window = new TestWindow(() =>
            {
                Unlit();
                Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
                Shape(MeshFactory.Box(2), Vector3.Zero, new Color(1, 0, 0)).SharedMaterial!.ShaderName = "Missing";
            });

            // Five frames are drawn so that a warning repeated per frame would appear more than
            // once and fail the Single check.
            AssertPixel(window.Shoot(frames: 5), new Vector3(270, 480, 0), new Color(1, 0, 0), "drawn lit");
            Assert.Single(log.Of(LogLevel.Warning), e => e.Message.Contains("'Missing'", StringComparison.Ordinal));
        }
        finally
        {
            // Log handlers are shared static state, so this one is removed even when an assert
            // fails.
            Logger.RemoveHandler(log);
        }
    }
}
