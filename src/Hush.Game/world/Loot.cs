/// <summary>
/// A valuable lying in a level. The level keeps the active ones in its list until they are
/// picked up; the pick-up behaviour builds on this class.
/// </summary>
public class Loot : Behaviour
{
}
