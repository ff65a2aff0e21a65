using System.Collections;

namespace Qentor.Game.Characters;

/// <summary>
/// Animates the user's height between standing and crouching: the navigation agent's base
/// offset, the capsule's height and centre, and the local height of a target point.
/// </summary>
public class PlayerCrouch : MonoBehaviour
{
    public Transform targetPoint = null!;

    private NavMeshAgent agent = null!;
    private CapsuleCollider capsule = null!;
    private float targetPointHeightStanding;
    private float targetPointHeightCrouched;
    private float capsuleHeight;
    private Vector3 capsuleCenter;

    /// <summary>Whether the character should crouch; written every frame by the controller.</summary>
    public bool Crouch { get; set; }

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>()!;
        capsule = GetComponent<CapsuleCollider>()!;
        var settings = GameSettings.Instance;
        targetPointHeightStanding = targetPoint.LocalPosition.Y;
        targetPointHeightCrouched = targetPointHeightStanding * (settings.PlayerCrouchHeight / settings.PlayerStandHeight);
    }

    protected override void Start()
    {
        capsuleCenter = capsule.Center;
        capsuleHeight = capsule.Height;
        StartCoroutine(AnimateHeight());
    }

    private IEnumerator AnimateHeight()
    {
        float k = 1f;
        float applied = float.NaN;
        while (true)
        {
            float goal = Crouch ? 0f : 1f;
            k = Mathf.MoveTowards(k, goal, GameSettings.Instance.PlayerCrouchSpeed * Time.DeltaTime);
            // At rest nothing changes; setting the capsule anyway would rebuild its physics shape.
            if (k != applied)
            {
                SetHeight(k);
                SetTargetPointHeight(k);
                applied = k;
            }
            yield return null;
        }
    }

    private void SetHeight(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        var settings = GameSettings.Instance;
        float s = settings.PlayerStandHeight;
        float c = settings.PlayerCrouchHeight;
        agent.BaseOffset = c + k * k * (s - c);
        float d = (1f - k) * (s - c);
        capsule.SetHeightAndCenter(capsuleHeight - d, capsuleCenter + new Vector3(0f, d / 2f, 0f));
    }

    // Standing (k = 1) puts the point at the crouched height and crouching at the standing one,
    // as the character template expects.
    private void SetTargetPointHeight(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        var p = targetPoint.LocalPosition;
        p.Y = targetPointHeightStanding + (targetPointHeightCrouched - targetPointHeightStanding) * k;
        targetPoint.LocalPosition = p;
    }
}
