/// <summary>
/// The enemy's visible sight fan and the test whether the player is in it.
/// CONTRACT SKELETON: members others use; the enemies' owner completes it.
/// </summary>
public class VisionCone : Behaviour
{
    public bool TargetInView { get; protected set; }
}
