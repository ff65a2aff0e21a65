namespace Qentor.Game;

/// <summary>One scorch mark: it shows at full strength for a while, then fades and hides until it is reused.</summary>
public class ImpactDecal : MonoBehaviour
{
    public const float HoldSeconds = 4f;
    public const float FadeSeconds = 2f;

    public Material scorch = null!;
    public Material hole = null!;

    private float age;
    private float scorchAlpha = -1f, holeAlpha = -1f;

    /// <summary>Seconds since the mark was last placed.</summary>
    public float Age => age;

    /// <summary>Shows the mark afresh where it now stands.</summary>
    public void Restart()
    {
        if (scorchAlpha < 0f)
        {
            scorchAlpha = scorch.Color.A;
            holeAlpha = hole.Color.A;
        }
        age = 0f;
        SetStrength(1f);
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age < HoldSeconds)
        {
            return;
        }
        float left = 1f - (age - HoldSeconds) / FadeSeconds;
        if (left <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        // The fade is only seen: with nothing drawn the mark just hides on time.
        if (!Runtime.NothingDraws)
        {
            SetStrength(left);
        }
    }

    private void SetStrength(float k)
    {
        scorch.Color = scorch.Color with { A = scorchAlpha * k };
        hole.Color = hole.Color with { A = holeAlpha * k };
    }
}
