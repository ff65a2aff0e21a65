using Qentor.Engine;

/// <summary>A state behaviour that plays its clip on the animator's audio source when the state starts.</summary>
public class PlaySoundScript : StateMachineBehaviour
{
    public AudioClip? soundClip;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<AudioSource>() is { } source && source != null)
        {
            source.Clip = soundClip;
            source.Play();
        }
    }
}
