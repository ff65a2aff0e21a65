namespace Qentor;

/// <summary>The auto-aim as the look controller sees it: a look-sensitivity factor raised every frame of play.</summary>
public interface IAutoAimController
{
    event Action<float> OnChangeSens;
}
