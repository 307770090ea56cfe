/// <summary>What a level load leaves alive once it has settled at its menu: entities (active or not), components, routines and tweens.</summary>
public readonly record struct SoakCounts(int Entities, int Components, int Routines, int Tweens)
{
    public static SoakCounts Of(World world)
    {
        int entities = 0;
        var roots = world.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) entities += CountTree(roots[i].Transform);
        return new SoakCounts(entities, world.ComponentCount, world.Routines.Count, world.Tweens.Count);
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    /// <summary>Entities and components must match the level's first load exactly.</summary>
    public bool SameObjects(SoakCounts other) => Entities == other.Entities && Components == other.Components;

    public override string ToString() => $"{Entities} entities, {Components} components, {Routines} routines, {Tweens} tweens";
}
