namespace Qentor.Game.Sound;

/// <summary>
/// The two gun sounds the gun itself has no moment for: lowering the sights when aiming ends, and
/// the dry click of the hammer when the magazine runs empty. Watches the gun after its own update,
/// on the gun's own (unplaced) audio source.
/// </summary>
public sealed class GunFoley : MonoBehaviour
{
    private AutomaticGunScriptLPFP gun = null!;
    private bool wasAimed;
    private bool wasEmpty;

    protected override void Awake() => gun = GetComponent<AutomaticGunScriptLPFP>()!;

    protected override void OnEnable()
    {
        wasAimed = gun.soundHasPlayed;
        wasEmpty = gun.outOfAmmo;
    }

    protected override void LateUpdate()
    {
        // The gun clears soundHasPlayed on the frame its aim zoom ends.
        if (wasAimed && !gun.soundHasPlayed)
        {
            gun.mainAudioSource?.PlayOneShot(Clips.AimOut);
        }
        if (gun.outOfAmmo && !wasEmpty)
        {
            gun.mainAudioSource?.PlayOneShot(Clips.DryFire);
        }
        wasAimed = gun.soundHasPlayed;
        wasEmpty = gun.outOfAmmo;
    }
}
