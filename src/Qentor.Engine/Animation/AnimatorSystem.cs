namespace Qentor.Engine;

/// <summary>Advances every enabled animator once per frame in the animation phase.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> Animators = new();
    private static Animator[] walk = new Animator[16];

    static AnimatorSystem()
    {
        Runtime.AnimationPhase += Advance;
        Runtime.Resetting += Animators.Clear;
    }

    public static void Register(Animator animator) => Animators.Add(animator);

    public static void Unregister(Animator animator) => Animators.Remove(animator);

    // Walks a copy: a state behaviour may enable, disable or create animators while it runs.
    private static void Advance()
    {
        int n = Animators.Count;
        if (walk.Length < n)
        {
            walk = new Animator[Math.Max(n, walk.Length * 2)];
        }
        Animators.CopyTo(walk);
        for (int i = 0; i < n; i++)
        {
            var a = walk[i];
            walk[i] = null!;
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
