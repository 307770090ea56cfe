namespace Hush.Engine;

/// <summary>
/// Code attached to a state of a controller. Each animator gets its own instances, so fields
/// are per character; authored fields are set from the controller when the animator binds.
/// Called during the animation update: enter when the state becomes a layer's current state
/// (then update in the same frame), update once per frame while it is current, exit when it stops
/// being current. A state stops being current the moment a transition out of it starts.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>A layer's current state as the game sees it.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
