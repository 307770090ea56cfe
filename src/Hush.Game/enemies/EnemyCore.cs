/// <summary>
/// An enemy of a level. The level keeps the active ones in its list until they die.
/// CONTRACT SKELETON: the members other parts of the game use, with placeholder bodies that
/// the enemies' owner replaces; nothing here is final behaviour.
/// </summary>
public class EnemyCore : Behaviour
{
    public enum Status { Patrol = 0, Awake = 1, Dead = 2, Searching = 3 }

    public enum VisionStatus { Default = 0, Danger = 1, Haunts = 2 }

    public Status MyStatus { get; private set; }
    public VisionCone Vision { get; private set; } = null!;

    public void ChangeVisionStatus(VisionStatus status) { }

    public void AttackPlayer(bool useScream)
    {
        if (MyStatus == Status.Patrol) MyStatus = Status.Awake;
    }

    public void Damage() { }

    public void KillByExplosion(Vector3 explosionPoint) { }

    public virtual void StealthDeath(int stealthDeathId, int stealthAnimationId) { }
}
