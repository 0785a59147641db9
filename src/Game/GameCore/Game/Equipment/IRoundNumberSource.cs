namespace Roadforge.Game;

/// <summary>The match's round number (1 in the first prepare round, one more at each pit stop).</summary>
public interface IRoundNumberSource
{
    int RoundNumber { get; }
}
