namespace Qentor.Engine;

// Parameter access. An unknown name or a parameter of another kind is logged as a warning and
// ignored (getters answer the kind's zero), so a typo shows in the log instead of failing a frame.
public sealed partial class Animator
{
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);

    public void SetTrigger(int nameHash) => Set(nameHash, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public void ResetTrigger(int nameHash) => Set(nameHash, AnimatorControllerParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int nameHash, bool value) => Set(nameHash, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);

    public void SetFloat(int nameHash, float value) => Set(nameHash, AnimatorControllerParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    public void SetInteger(int nameHash, int value) => Set(nameHash, AnimatorControllerParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    /// <summary>Whether a trigger is currently set (not yet consumed).</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorControllerParameterType type, float value)
    {
        if (RequireController() && Find(controller!.FindParameter(name), name, type) is { } p)
        {
            values[p.Index] = value;
        }
    }

    private void Set(int hash, AnimatorControllerParameterType type, float value)
    {
        if (RequireController() && Find(controller!.FindParameter(hash), hash.ToString(System.Globalization.CultureInfo.InvariantCulture), type) is { } p)
        {
            values[p.Index] = value;
        }
    }

    private float Get(string name, AnimatorControllerParameterType type)
    {
        if (!RequireController())
        {
            return 0f;
        }
        return Find(controller!.FindParameter(name), name, type) is { } p ? values[p.Index] : 0f;
    }

    private AnimatorControllerParameter? Find(AnimatorControllerParameter? p, string shown, AnimatorControllerParameterType type)
    {
        if (p is null)
        {
            Log.Warning($"Animator '{Name}': parameter '{shown}' does not exist.");
            return null;
        }
        if (p.Type != type)
        {
            Log.Warning($"Animator '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.");
            return null;
        }
        return p;
    }
}
