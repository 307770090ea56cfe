/// <summary>
/// Rides an accessory (a helmet, a pack, a vest) on a bone of the character model beside it.
/// Templates can only add children to a nested template's root, so the accessory is authored
/// next to the model and moves under its bone before the first frame, keeping its local pose.
/// </summary>
public sealed class BoneAttachment : Behaviour
{
    /// <summary>Path from this object's parent to the bone, e.g. "Model/Hips/Spine/Chest".</summary>
    public string Bone = "";

    // Not at creation: the world is then still walking this object's siblings by index.
    public override void OnStart()
    {
        var parent = Transform.Parent;
        var bone = parent?.Find(Bone);
        if (bone == null)
        {
            Log.Write($"{Entity.Name}: no bone \"{Bone}\" under {parent?.Name ?? "the scene root"}; the accessory stays where it is");
            return;
        }
        Transform.SetParent(bone, keepWorld: false);
    }
}
