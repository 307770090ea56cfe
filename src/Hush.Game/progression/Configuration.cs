using Tidewright.Saves;

/// <summary>
/// Game-wide tuning, authored as the data asset "Configuration" and shared through Data.
/// The field defaults are those of a freshly made asset; at run time the authored values apply.
/// </summary>
[DataAsset("Configuration.json")]
public sealed class Configuration
{
    public float EnemyRunSpeed = 1;
    public float EnemyPatrolSpeed = 1;
    public float EnemyDeathPushPower = 1;
    public float EnemyAttackDamage = 25;
    public float EnemyAttackDelay = 0.5f;
    public float EnemyStartFollowDelay = 2;
    public float EnemyStopFollowTime = 5;
    public float EnemyVisionRange = 60;
    public VisionColorPreset EnemyVisionColors = new();
    /// <summary>The cone colours of the colour-blind-safe palette (see VisionPalette).</summary>
    public VisionColorPreset EnemyVisionColorsColorBlind = new();
    public int EnemyKillReward = 20;
    public float PlayerMoveSpeed = 1;
    public float LootPickUpTimeMult = 1;
    public float BarrelArsonTimeMult = 1;
    public float BarrelFlameSpeedMult = 1;
    public float BarrelPlayerDamage = 1;
    public float KillCameraZoomChance = 50;
    public float HealthBarShowingTime = 2;

    static Configuration? _data;

    /// <summary>The shared record, loaded on first use; while the asset is missing every use tries again.</summary>
    public static Configuration Data => _data ??= Resources.Load<Configuration>("Configuration")!;

    /// <summary>The cone and indicator colours of the palette the player chose: EnemyVisionColors, or the colour-blind set.</summary>
    public VisionColorPreset VisionColors =>
        VisionPalette.Current == VisionPalette.Kind.ColorBlindSafe ? EnemyVisionColorsColorBlind : EnemyVisionColors;

    /// <summary>Cone colours by vision status.</summary>
    public struct VisionColorPreset
    {
        public Gradient Default;
        public Gradient Danger;
        public Gradient Haunts;

        public VisionColorPreset()
        {
            Default = Gradient.Solid(Color.White);
            Danger = Gradient.Solid(Color.White);
            Haunts = Gradient.Solid(Color.White);
        }
    }

    public static class Formulas
    {
        /// <summary>Coins for completing the current level: Level × 10 + 10, in 32-bit arithmetic.</summary>
        public static int LevelReward => unchecked(Saves.Level * 10 + 10);
    }
}
