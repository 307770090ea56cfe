/// <summary>On entering its state, writes a random whole number from minValue to maxValue (both included) to an int parameter, to pick among variants.</summary>
public sealed class StateRandomizer : StateBehaviour
{
    public string parameterName = "RandomInt";
    public int minValue;
    public int maxValue = 1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetInteger(parameterName, Rand.Range(minValue, maxValue + 1));
}
