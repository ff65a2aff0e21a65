using Qentor.Common;
using Qentor.Messages.Game;

namespace Ui;

/// <summary>The notice with the killer's name while the user's character is dead.</summary>
public class PlayerKilledUi : MonoBehaviour
{
    public Label killer = null!;
    public GameObject view = null!;

    protected override void Awake() => view.SetActive(false);

    protected override void OnEnable()
    {
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.AddListener<CharacterRespawned>(OnRespawned);
    }

    protected override void OnDisable()
    {
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.RemoveListener<CharacterRespawned>(OnRespawned);
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (!msg.Victim.Data.IsUserPlayer)
        {
            return;
        }
        killer.Text = msg.Killer is { } k ? k.Data.Name : string.Empty;
        view.SetActive(true);
    }

    private void OnRespawned(object? sender, CharacterRespawned msg)
    {
        if (msg.Character.Data.IsUserPlayer)
        {
            view.SetActive(false);
        }
    }
}
