using System.Collections;

namespace Qentor.Game;

/// <summary>The pretend matchmaking panel: shown, then after a fixed wait it calls back.</summary>
public class FakeMatchmaker : MonoBehaviour
{
    public float waitingTime = 3f;

    private Action? onWaitDelayEnded;

    public void Show(Action callback)
    {
        GameObject.SetActive(true);
        onWaitDelayEnded = callback;
        StartCoroutine(Wait());
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(waitingTime);
        onWaitDelayEnded?.Invoke();
    }
}
