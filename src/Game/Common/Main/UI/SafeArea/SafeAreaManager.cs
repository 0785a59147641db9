using System.Numerics;
using Engine;

namespace Roadforge.Common.UI;

/// <summary>Watches the screen's safe area every frame and, when it, the screen size or the orientation
/// changes, fits every registered panel and tells listeners the new insets (left, right, top, bottom, pixels).</summary>
public sealed class SafeAreaManager : Component
{
    static SafeAreaManager? _instance;

    public readonly Signal<Vector4> OnSaveAreaUpdated = new();

    Vector4 _saveAreaOffsets;
    Rect _lastSafeArea;
    Vector2Int _lastScreenSize;
    // None until the first check, so that check always applies.
    ScreenOrientation? _lastOrientation;
    readonly List<SafeArea> _safeAreas = new();

    public static SafeAreaManager Instance => SingleInstance.FindOrCreate(ref _instance, "SafeAreaManager");

    /// <summary>For teardown code, which must not create a manager.</summary>
    public static bool IsInstanceExist => _instance.Alive();

    /// <summary>x left, y right, z top, w bottom.</summary>
    public Vector4 SafeAreaOffsets => _saveAreaOffsets;

    public Rect SafeAreaRect => _lastSafeArea;

    public ScreenOrientation? ScreenOrientation => _lastOrientation;

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref _instance, this)) return;
        SafeArea._onAnnounce.Add(AddSafeAreaObject);
        SafeArea._onDestroyEvent.Add(RemoveSafeAreaObject);
        Refresh();
    }

    protected override void WhenDestroyed()
    {
        SafeArea._onAnnounce.Remove(AddSafeAreaObject);
        SafeArea._onDestroyEvent.Remove(RemoveSafeAreaObject);
    }

    protected override void EveryFrame() => Refresh();

    public void Refresh()
    {
        var safe = Screen.SafeArea;
        var size = new Vector2Int(Screen.Width, Screen.Height);
        var orientation = Screen.Orientation;
        if (safe == _lastSafeArea && size == _lastScreenSize && orientation == _lastOrientation) return;
        _lastScreenSize = size;
        _lastOrientation = orientation;
        _lastSafeArea = safe;
        _saveAreaOffsets = new Vector4(safe.X, size.X - (safe.X + safe.Width), size.Y - (safe.Y + safe.Height), safe.Y);
        ApplySafeArea();
        OnSaveAreaUpdated.Raise(_saveAreaOffsets);
    }

    public float GetSafeAreaSize(SafeAreaSides side) => side switch
    {
        SafeAreaSides.Left => _saveAreaOffsets.X,
        SafeAreaSides.Right => _saveAreaOffsets.Y,
        SafeAreaSides.Top => _saveAreaOffsets.Z,
        SafeAreaSides.Bottom => _saveAreaOffsets.W,
        SafeAreaSides.None => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "Not a side of the screen."),
    };

    public bool IsSafeAreaEmpty() => _saveAreaOffsets.X + _saveAreaOffsets.Y + _saveAreaOffsets.Z + _saveAreaOffsets.W == 0f;

    public void AddSafeAreaObject(SafeArea safeArea)
    {
        _safeAreas.Add(safeArea);
        safeArea.ApplySafeArea(_lastSafeArea);
    }

    public void RemoveSafeAreaObject(SafeArea safeArea) => _safeAreas.Remove(safeArea);

    public void ApplySafeArea()
    {
        foreach (var safeArea in _safeAreas)
            if (safeArea.IsAlive) safeArea.ApplySafeArea(_lastSafeArea);
    }
}
