namespace Hush.Engine;

/// <summary>
/// Maps humanoid bone roles to the transforms of a rig. Each role binds, on first use, to the
/// first transform at or below this entity (depth-first) whose name is the role's name;
/// SetBone overrides a role for rigs that name their bones otherwise.
/// </summary>
public sealed class Humanoid : Component
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    readonly Transform?[] _bones = new Transform?[BoneCount];
    bool _bound;

    /// <summary>The transform of a role, or null when the rig lacks it.</summary>
    public Transform? GetBone(HumanBone role)
    {
        if (!_bound) Rebind();
        return (uint)role < (uint)BoneCount ? _bones[(int)role] : null;
    }

    public void SetBone(HumanBone role, Transform? bone)
    {
        if (!_bound) Rebind();
        _bones[(int)role] = bone;
    }

    /// <summary>Finds every role again by name (after the rig was rebuilt).</summary>
    public void Rebind()
    {
        _bound = true;
        for (int i = 0; i < BoneCount; i++) _bones[i] = FindByName(Transform, ((HumanBone)i).ToString());
    }

    static Transform? FindByName(Transform t, string name)
    {
        if (t.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
