using System.Numerics;
using static Hush.Authoring.Generation.PieceKit;

namespace Hush.Authoring.Generation;

/// <summary>
/// A walled compound against one side wall, entered by a doorway facing the middle; an alarm bell
/// stands beside the doorway (a careless step wakes everyone near), a guard walks inside and the
/// loot lies in its far corner. Past mid difficulty a second guard walks the approach.
/// </summary>
public sealed class Compound : ISetPiece
{
    public string Idea => "the alarm doorway";
    public float MinDifficulty => 0.3f;

    public void Build(LevelBuilder level, Band band, SeededRandom random, float difficulty)
    {
        float w = band.HalfWidth, z = band.Centre, side = random.Side();
        float outer = w, inner = w - 5.6f, south = z - 2.6f, north = z + 2.6f;
        float door = 2.2f - 0.5f * difficulty;
        string colour = level.Theme.Wall;
        float midX = side * (outer + inner) / 2, width = outer - inner;
        level.Block("Compound_S", new Vector3(midX, 0.7f, south), new Vector3(width, 1.4f, 0.4f), colour);
        level.Block("Compound_N", new Vector3(midX, 0.7f, north), new Vector3(width, 1.4f, 0.4f), colour);
        // the inner side with the doorway in its middle
        float span = (north - south - door) / 2;
        level.Block("Compound_Jamb", new Vector3(side * inner, 0.7f, south + span / 2), new Vector3(0.4f, 1.4f, span), colour);
        level.Block("Compound_Jamb", new Vector3(side * inner, 0.7f, north - span / 2), new Vector3(0.4f, 1.4f, span), colour);
        // the bell by the doorway's north jamb, outside, so the quiet way in is the south half of the door
        level.Alarm(P(side * (inner - 1.0f), z + door / 2 + 0.9f));
        float inX = side * (inner + 1.2f), farX = side * (outer - 1.2f);
        level.Patrol(new[] { P(inX, z - 1.2f), P(farX, z - 1.2f), P(farX, z + 1.2f), P(inX, z + 1.2f) },
            (Guard(random, difficulty * 0.5f), random.Index(4)));
        Loot(level, random, P(side * (outer - 0.9f), north - 0.9f));
        if (difficulty >= 0.55f)
            level.Patrol(new[] { P(-side * (w - 1.5f), z - 2.5f), P(-side * 0.5f, z - 2.5f) }, (Guard(random, difficulty), 0));
        level.Bush(P(-side * (w - 1.5f), z + 2.2f));
        level.Decal("Hazard", P(side * inner, z), new(0.5f, door), 0, level.Theme.FloorStripe);
    }
}
