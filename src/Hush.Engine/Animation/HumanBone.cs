namespace Hush.Engine;

/// <summary>
/// The bone roles of a humanoid rig. A rig names each bone's transform exactly like its role,
/// so clips keyed by role play on any rig that follows the convention.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
