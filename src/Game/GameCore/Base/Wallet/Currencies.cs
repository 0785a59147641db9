/*
 * Lists the currencies that wallets, settings and icons are keyed by, and pairs one with an
 * amount.
 */
namespace Roadforge.GameCore;

public enum Currencies
{
    Cash = 0,
    Hard = 1,
    Token = 2,
    Trophy = 3,
    Exp = 4,
}

/// <summary>A price or a reward.</summary>
public sealed class Cost
{
    public Currencies Type;
    public float Value;

    public Cost() { }

    public Cost(Currencies type, float value)
    {
        Type = type;
        Value = value;
    }
}
