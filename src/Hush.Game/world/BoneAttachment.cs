/// <summary>
/// Rides an accessory (a helmet, a pack, a vest) on a bone of the character model beside it.
/// Templates can only add children to a nested template's root, so the accessory is authored
/// next to the model and moves under its bone when it is created, keeping its local pose: the
/// first drawn frame already shows it in place.
/// </summary>
public sealed class BoneAttachment : Behaviour
{
    /// <summary>Path from this object's parent to the bone, e.g. "Model/Hips/Spine/Chest".</summary>
    public string Bone = "";

    public override void OnCreate()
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
