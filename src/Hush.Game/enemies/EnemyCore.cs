/// <summary>
/// An enemy of a level. The level keeps the active ones in its list until they die; the
/// patrol, perception and combat behaviour builds on this class.
/// </summary>
public class EnemyCore : Behaviour
{
    public enum Status { Patrol = 0, Awake = 1, Dead = 2, Searching = 3 }

    public enum VisionStatus { Default = 0, Danger = 1, Haunts = 2 }
}
