using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The order in which a camera draws the effect renderers it sees: by sorting layer, then sorting order,
/// then from far to near along the camera's view, so that nearer see-through things cover farther ones.</summary>
public static class EffectDrawOrder
{
    readonly record struct Entry(EffectRenderer Renderer, int Layer, int Order, float Depth);

    static readonly List<Entry> s_entries = new();

    /// <summary>Fills the list with the enabled effect renderers on the camera's layers, in draw order.</summary>
    public static void Collect(Camera camera, List<EffectRenderer> into)
    {
        into.Clear();
        s_entries.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var renderers = EffectRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.SeesLayer(r.Layer)) continue;
            float depth = Vector3.Dot(r.Transform.Position - eye, forward);
            s_entries.Add(new Entry(r, SortingLayers.IndexOf(r.SortingLayer), r.SortingOrder, depth));
        }
        s_entries.Sort(static (a, b) =>
            a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : b.Depth.CompareTo(a.Depth));
        foreach (var entry in s_entries) into.Add(entry.Renderer);
        s_entries.Clear();
    }
}
