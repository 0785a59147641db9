using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>The main camera's transform as the billboards keep it.</summary>
static class MainCamera
{
    /// <summary>Keeps a live remembered transform; else looks for the main camera again (none at start-up,
    /// or the old one went with its scene). False while there is none.</summary>
    public static bool Find([NotNullWhen(true)] ref Transform? cameraTransform)
    {
        if (cameraTransform.Alive()) return true;
        cameraTransform = Camera.Main?.Transform;
        return cameraTransform is not null;
    }
}
