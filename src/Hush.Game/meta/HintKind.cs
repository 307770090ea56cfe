/// <summary>The first-time hints of the early levels, each taught once; the number is its bit in <see cref="HintMemory"/>.</summary>
public enum HintKind
{
    Steer = 0,
    KeepOutOfCones = 1,
    StrikeFromBehind = 2,
    HideInBush = 3,
    TakeLoot = 4,
    LightBarrel = 5,
}
