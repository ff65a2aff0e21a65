namespace Qentor.Engine.Internal;

/// <summary>Advances every enabled animator once per frame in the animation phase.</summary>
internal sealed class AnimationService : IEngineService
{
    private readonly List<Animator> animators = new();
    private Animator[] walk = new Animator[16];

    public void Register(Animator animator) => animators.Add(animator);

    public void Unregister(Animator animator) => animators.Remove(animator);

    // Walks a copy: a state behaviour may enable, disable or create animators while it runs.
    public void Run()
    {
        int n = animators.Count;
        if (walk.Length < n)
        {
            walk = new Animator[Math.Max(n, walk.Length * 2)];
        }
        animators.CopyTo(walk);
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

    public void Reset()
    {
    }
}
