/// <summary>The bunker at a level's exit; its door (a hinge child named "Door") is swung by the animator beside it.</summary>
public sealed class Bunker : Behaviour
{
    public void OpenDoor() => GetComponent<Animator>()?.SetTrigger("Open");
}
