using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>The programs the UI draws with: texture times vertex colour, and for masked commands nothing outside the
/// mask clip and nothing inside the holes of an inverted mask. It remembers the clip and holes it holds, and draws
/// what the batch has gathered before it changes them, so commands that share them stay in one batch. Commands under
/// no mask draw with a plain program that tests nothing.</summary>
internal sealed class UIShader : IDisposable
{
    /// <summary>Holes one cover can have; further ones are ignored with a warning.</summary>
    public const int MaxHoles = 16;

    static readonly Vector4 s_noClip = new(-1e30f, -1e30f, 1e30f, 1e30f);

    readonly Shader _shader, _plain;
    readonly int _clipLocation, _holeCountLocation, _holesLocation;
    readonly Vector4[] _holeCorners = new Vector4[MaxHoles * 2];
    Vector4 _clip;
    int _firstHole, _holeCount;
    bool _warnedAboutHoles, _masking;

    UIShader(Shader shader, Shader plain)
    {
        _shader = shader;
        _plain = plain;
        _clipLocation = Rl.GetShaderLocation(shader, "clipRect");
        _holeCountLocation = Rl.GetShaderLocation(shader, "holeCount");
        _holesLocation = Rl.GetShaderLocation(shader, "holes");
    }

    public static UIShader Load()
    {
        var vertex = ShaderLibrary.ReadSource("UI.vert.glsl");
        var shader = Rl.LoadShaderFromMemory(vertex, ShaderLibrary.ReadSource("UI.frag.glsl"));
        var plain = Rl.LoadShaderFromMemory(vertex, ShaderLibrary.ReadSource("UIPlain.frag.glsl"));
        // A failed compile gives no program, a failed link the library's own default one.
        if (!Compiled(shader) || !Compiled(plain))
            throw new InvalidOperationException("The UI shader does not compile on this machine.");
        return new UIShader(shader, plain);
    }

    static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Starts drawing, unclipped and without holes.</summary>
    public void Begin()
    {
        Rl.BeginShaderMode(_plain);
        _masking = false;
        SetClip(s_noClip);
        SetHoles(0, ReadOnlySpan<UIQuad>.Empty);
    }

    public void End() => Rl.EndShaderMode();

    /// <summary>The clip and holes for the next command.</summary>
    public void Prepare(in UIDrawCommand command, ReadOnlySpan<UIQuad> allHoles)
    {
        bool masking = command.IsClipped || command.HoleCount > 0;
        if (masking != _masking)
        {
            // Changing the program draws what the batch holds.
            _masking = masking;
            Rl.BeginShaderMode(masking ? _shader : _plain);
        }
        if (!masking) return;
        var clip = command.IsClipped
            ? new Vector4(command.Clip.XMin, command.Clip.YMin, command.Clip.XMax, command.Clip.YMax)
            : s_noClip;
        if (clip != _clip)
        {
            Rlgl.DrawRenderBatchActive();
            SetClip(clip);
        }
        int first = command.HoleCount > 0 ? command.FirstHole : 0;
        if (first != _firstHole || command.HoleCount != _holeCount)
        {
            Rlgl.DrawRenderBatchActive();
            SetHoles(first, allHoles.Slice(command.FirstHole, command.HoleCount));
        }
    }

    void SetClip(Vector4 clip)
    {
        _clip = clip;
        Rl.SetShaderValue(_shader, _clipLocation, clip, ShaderUniformDataType.Vec4);
    }

    void SetHoles(int first, ReadOnlySpan<UIQuad> holes)
    {
        _firstHole = first;
        _holeCount = holes.Length;
        if (holes.Length > MaxHoles && !_warnedAboutHoles)
        {
            _warnedAboutHoles = true;
            Logger.Warning($"An inverted mask has {holes.Length} holes; only {MaxHoles} are cut.");
        }
        int count = 0;
        foreach (var hole in holes)
        {
            if (count == MaxHoles) break;
            // A quad without area would read as containing every point on its line, or everything when all its
            // corners meet: it cuts nothing, so it is left out.
            if (MathF.Abs(Area(hole)) < 1e-4f) continue;
            _holeCorners[2 * count] = new Vector4(hole.A, hole.B.X, hole.B.Y);
            _holeCorners[2 * count + 1] = new Vector4(hole.C, hole.D.X, hole.D.Y);
            count++;
        }
        Rl.SetShaderValue(_shader, _holeCountLocation, count, ShaderUniformDataType.Int);
        if (count > 0) Rl.SetShaderValueV(_shader, _holesLocation, _holeCorners.AsSpan(0, 2 * count), ShaderUniformDataType.Vec4, 2 * count);
    }

    static float Area(in UIQuad q) =>
        0.5f * (Cross(q.A, q.B) + Cross(q.B, q.C) + Cross(q.C, q.D) + Cross(q.D, q.A));

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public void Dispose()
    {
        Rl.UnloadShader(_shader);
        Rl.UnloadShader(_plain);
    }
}
