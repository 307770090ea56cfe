/// <summary>
/// Puts the worn cosmetics on a character: the outfit's colours on the rig's own meshes, a hat on
/// the head bone, a backpack on the chest bone in place of the character's own pack. The own colours
/// are remembered the first time, so taking an outfit off brings them back. Works on the player of a
/// level and on the shop's preview alike; the pieces carry no colliders, so play is untouched.
/// </summary>
public sealed class CharacterDresser : Behaviour
{
    const string HatName = "Cosmetic_Hat", PackName = "Cosmetic_Pack";

    static readonly string[] ShirtMeshes =
        ["Hips/Spine/Mesh", "Hips/Spine/Chest/Mesh", "Hips/Spine/Chest/LeftUpperArm/Mesh", "Hips/Spine/Chest/RightUpperArm/Mesh"];
    static readonly string[] TrouserMeshes =
        ["Hips/Mesh", "Hips/LeftUpperLeg/Mesh", "Hips/LeftUpperLeg/LeftLowerLeg/Mesh", "Hips/RightUpperLeg/Mesh", "Hips/RightUpperLeg/RightLowerLeg/Mesh"];
    const string HeadPath = "Hips/Spine/Chest/Neck/Head", ChestPath = "Hips/Spine/Chest";

    /// <summary>The rig's root (the entity with the Humanoid), below this object.</summary>
    public Transform? Model;

    readonly Dictionary<MeshRenderer, Color> _own = new();

    /// <summary>Dresses in what the wardrobe says is worn, with `tryOn` (the shop's item looked at) in place of its kind.</summary>
    public void Dress(Wardrobe wardrobe, ShopItem? tryOn = null)
    {
        var model = Model ?? Transform.Find("Model");
        if (model == null) return;
        ShopItem? Wearing(ShopItem.Kinds kind) => tryOn != null && tryOn.Kind == kind ? tryOn : wardrobe.Worn(kind);
        var outfit = Wearing(ShopItem.Kinds.Outfit);
        Paint(model, ShirtMeshes, outfit?.Shirt);
        Paint(model, TrouserMeshes, outfit?.Trousers);
        Paint(model, [HeadPath + "/Hair"], outfit?.Hair);
        Paint(model, [HeadPath + "/Headband"], outfit?.Band);

        var head = model.Find(HeadPath);
        var chest = model.Find(ChestPath);
        var hat = Wearing(ShopItem.Kinds.Hat);
        var pack = Wearing(ShopItem.Kinds.Backpack);
        if (head != null)
        {
            Replace(head, HatName, hat);
            head.Find("Headband")?.Entity.SetActive(hat == null);
        }
        if (chest != null)
        {
            Replace(chest, PackName, pack);
            chest.Find("Backpack")?.Entity.SetActive(pack == null);
            chest.Find("BackpackFlap")?.Entity.SetActive(pack == null);
        }
    }

    void Paint(Transform model, string[] paths, Color? color)
    {
        foreach (var path in paths)
        {
            var renderer = model.Find(path)?.Entity.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            if (!_own.TryGetValue(renderer, out var own)) _own[renderer] = own = renderer.Color;
            renderer.Color = color ?? own;
        }
    }

    // Kept by reference: a destroyed piece stays findable by name until the end of the frame.
    readonly Dictionary<string, Entity> _pieces = new();

    void Replace(Transform bone, string name, ShopItem? item)
    {
        if (_pieces.Remove(name, out var old) && old.IsAlive()) old.Destroy();
        if (item == null) return;
        var root = new Entity(name, bone.Entity);
        _pieces[name] = root;
        foreach (var part in item.Parts)
        {
            var piece = new Entity("Part", root);
            piece.Transform.LocalPosition = part.Position;
            piece.Transform.LocalEulerAngles = part.Rotation;
            piece.Transform.LocalScale = part.Scale;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Primitive = part.Shape;
            renderer.Color = part.Color;
        }
    }
}
