namespace Roadforge.GameCore;

/// <summary>Numbered animation states. Each named pair marks the first and last number of a block; the numbers
/// between them are states too.</summary>
public enum AnimationStates
{
    Idle01 = 0,
    Idle10 = 9,
    Walk01 = 10,
    Walk10 = 19,
    Run01 = 20,
    Run10 = 29,
    Death01 = 30,
    Death10 = 39,
    Die01 = 40,
    Die10 = 49,
    Attack01 = 50,
    Attack05 = 54,
    AttackRanged01 = 55,
    AttackRanged05 = 59,
    Special01 = 60,
    Special10 = 69,
    GotHit01 = 70,
    Aim01 = 80,
    Open01 = 100,
    Close01 = 110,
}
