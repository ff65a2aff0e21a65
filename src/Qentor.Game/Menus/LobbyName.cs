namespace Qentor.Game.Menus;

/// <summary>
/// The lobby's comforts: the name is kept in the preferences when a match is started and offered at the
/// next launch, Enter starts as the Play button does, and the name field takes the keyboard at once (so its caret shows).
/// While the field is edited Enter is its submit, not a key the game reads.
/// </summary>
public sealed class LobbyName : MonoBehaviour
{
    public const string PreferenceKey = "player.name";

    public Lobby lobby = null!;
    private bool started;

    /// <summary>The name kept from an earlier launch, or null.</summary>
    public static string? Stored => PlayerPrefs.HasKey(PreferenceKey) ? PlayerPrefs.GetString(PreferenceKey) : null;

    protected override void Awake()
    {
        lobby.startButton.OnClick.AddListener(Keep);
        lobby.playerName.OnSubmit.AddListener(OnNameSubmitted);
    }

    protected override void OnDestroy()
    {
        lobby.startButton?.OnClick.RemoveListener(Keep);
        lobby.playerName?.OnSubmit.RemoveListener(OnNameSubmitted);
    }

    protected override void Start() => lobby.playerName.ActivateInputField();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return))
        {
            StartByEnter();
        }
    }

    private void OnNameSubmitted(string name) => StartByEnter();

    private void StartByEnter()
    {
        if (!started && !SettingsScreen.IsOpen)
        {
            lobby.OnStartClicked();
            Keep();
        }
    }

    private void Keep()
    {
        started = true;
        PlayerPrefs.SetString(PreferenceKey, GameState.playerName ?? string.Empty);
        PlayerPrefs.Save();
    }
}
