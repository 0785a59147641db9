using System.Numerics;
using Engine;

namespace Roadforge.Game;

/// <summary>What the player's drag input needs of a piece.</summary>
public interface IDragObject
{
    Transform transform { get; }
    Vector3 OffsetWhileDragging { get; }
    void OnStartDragging();
    void OnStopDragging();
}

/// <summary>What the merge rule needs of a piece.</summary>
public interface IMergeObject
{
    bool CanMerge { get; }
    bool IsMaxLevel { get; }
}

/// <summary>Shows a progress from 0 to 1 (a skill's reload on its piece, a bar).</summary>
public interface IFiller
{
    void SetFill(float progress);
}
