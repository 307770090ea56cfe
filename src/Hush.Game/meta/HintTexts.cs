/// <summary>What each first-time hint says: two short lines that fit its label at any window size.</summary>
public static class HintTexts
{
    public static string Of(HintKind kind) => kind switch
    {
        HintKind.Steer => "DRAG TO WALK\nOR USE W A S D",
        HintKind.KeepOutOfCones => "KEEP OUT OF\nTHE VISION CONES",
        HintKind.StrikeFromBehind => "SNEAK UP BEHIND\nTO STRIKE UNSEEN",
        HintKind.HideInBush => "HIDE IN BUSHES:\nCONES CANNOT SEE YOU",
        HintKind.TakeLoot => "STAND STILL HERE\nTO TAKE THE LOOT",
        HintKind.LightBarrel => "STAND BY THE BARREL\nTO LIGHT IT",
        _ => "",
    };

    /// <summary>The hint with the longest line, which the UI check shows.</summary>
    public static HintKind Widest
    {
        get
        {
            var widest = HintKind.Steer;
            int most = 0;
            for (var kind = HintKind.Steer; kind <= HintKind.LightBarrel; kind++)
                foreach (var line in Of(kind).Split('\n'))
                    if (line.Length > most) (widest, most) = (kind, line.Length);
            return widest;
        }
    }
}
