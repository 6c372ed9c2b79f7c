namespace Engine;

/// <summary>Code attached to an <see cref="AnimatorState"/>; the hooks are empty by default. Exceptions are logged and the frame goes on.</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Called when the state is entered, after the previous state's exit.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Called every frame the state is current, after it was sampled.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Called when the state is left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
