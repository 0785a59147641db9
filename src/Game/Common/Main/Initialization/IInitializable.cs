namespace Roadforge.Common;

/// <summary>A start-up process whose progress the scene switch shows while the new scene starts up.</summary>
public interface IInitializable
{
    /// <summary>0 to 1.</summary>
    float GetInitProgress();
}
