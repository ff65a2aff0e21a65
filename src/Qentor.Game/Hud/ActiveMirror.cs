namespace Qentor.Ui;

/// <summary>Keeps one object shown exactly while another is, for a backdrop that must draw beneath a label it cannot be a child of.</summary>
public class ActiveMirror : MonoBehaviour
{
    public GameObject source = null!;
    public GameObject target = null!;

    protected override void LateUpdate()
    {
        if (source && target && target.ActiveSelf != source.ActiveSelf)
        {
            target.SetActive(source.ActiveSelf);
        }
    }
}
