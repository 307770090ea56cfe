/// <summary>
/// The player character: steering, animation, combat and the run into the bunker.
/// CONTRACT SKELETON: the members other parts of the game use, with placeholder bodies that
/// the player's owner replaces; nothing here is final behaviour.
/// </summary>
public class Player : Singleton<Player>
{
    public enum Status { Idle = 0, Move = 1, Attack = 2, StealthKill = 3 }

    public Status CurrentStatus { get; set; }
    public WeaponCore Weapon { get; set; } = null!;
    public bool Looting { get; set; }
    public bool MovingToBunker { get; set; }
    public bool StealthKillMode { get; set; }
    public CharacterMover MyController { get; set; } = null!;
    public Transform ChestPoint => Transform;

    public void MoveToBunker() => MovingToBunker = true;

    public void Damage(float size) { }

    public void SetWeapon(WeaponCore.WeaponType weapon) { }
}
