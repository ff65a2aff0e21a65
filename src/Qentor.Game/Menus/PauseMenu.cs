using Qentor.Game.Content;

namespace Qentor.Game.Menus;

/// <summary>
/// The match's pause menu: Resume, How to play, Settings, Quit to lobby, Quit game. Opening it stops game time and
/// closing gives back the time scale it found. Its backdrop covers the screen and takes every click, so
/// nothing under it is pressed; the window also keeps game input away while it is open.
/// </summary>
public sealed class PauseMenu : MonoBehaviour
{
    public const int SortingOrder = 300;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static PauseMenu? instance;
    private float timeScaleBefore = 1f;

    /// <summary>The match's pause menu, or null outside a match.</summary>
    public static PauseMenu? Instance => instance is { } p && p ? p : null;

    public static bool IsOpen => Instance is { Shown: true };

    public GameObject Content { get; private set; } = null!;

    public Button Resume { get; private set; } = null!;

    public Button HowToPlay { get; private set; } = null!;

    public Button Settings { get; private set; } = null!;

    public Button QuitToLobby { get; private set; } = null!;

    public Button QuitGame { get; private set; } = null!;

    public bool Shown => Content.ActiveSelf;

    /// <summary>Builds the (closed) menu into the current scene.</summary>
    public static PauseMenu Build()
    {
        var canvas = UiBuild.Canvas("Pause Canvas", SortingOrder);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        var content = UiBuild.Cover(canvas.Transform, "Pause", MenuWidgets.DimColor).GameObject;
        var panel = UiBuild.Panel(content.Transform, "Panel", Center, Vector2.Zero, new Vector2(620f, 640f), UiBuild.PanelColor).Transform;
        panel.GameObject.AddComponent<Qentor.Ui.ClearOfHud>();
        UiBuild.Label(panel, "Title", "Paused", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(560f, 100f), 72f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 1f);
        var size = new Vector2(480f, 84f);
        menu.Resume = UiBuild.Button(panel, "Resume", "RESUME", Center, new Vector2(0f, 140f), size);
        menu.HowToPlay = UiBuild.Button(panel, "HowToPlay", "HOW TO PLAY", Center, new Vector2(0f, 42f), size);
        menu.Settings = UiBuild.Button(panel, "Settings", "SETTINGS", Center, new Vector2(0f, -56f), size);
        menu.QuitToLobby = UiBuild.Button(panel, "QuitToLobby", "QUIT TO LOBBY", Center, new Vector2(0f, -154f), size);
        menu.QuitGame = UiBuild.Button(panel, "QuitGame", "QUIT GAME", Center, new Vector2(0f, -252f), size);
        menu.Content = content;
        menu.Resume.OnClick.AddListener(menu.Close);
        menu.HowToPlay.OnClick.AddListener(() => Qentor.Ui.HowToPlayHint.ShowAgain());
        menu.Settings.OnClick.AddListener(() => SettingsScreen.Open());
        menu.QuitToLobby.OnClick.AddListener(menu.ToLobby);
        menu.QuitGame.OnClick.AddListener(GameExit.Request);
        content.SetActive(false);
        return menu;
    }

    public void Open()
    {
        // The card at a match's start holds the time itself; it is closed first (Escape does that).
        if (Shown || Qentor.Ui.HowToPlayHint.IsOpen)
        {
            return;
        }
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Content.SetActive(true);
    }

    public void Close()
    {
        if (!Shown)
        {
            return;
        }
        SettingsScreen.Current?.Close();
        // The card opened from the menu goes with it; it gives back the stopped time it found.
        if (Qentor.Ui.HowToPlayHint.Current is { Reopened: true })
        {
            Qentor.Ui.HowToPlayHint.CloseIfOpen();
        }
        Content.SetActive(false);
        Time.TimeScale = timeScaleBefore;
    }

    public void Toggle()
    {
        if (Shown)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Leaving the match while paused must not leave the next scene frozen.
        if (Shown)
        {
            Time.TimeScale = timeScaleBefore;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    private void ToLobby()
    {
        Close();
        SceneManager.LoadScene(GameScenes.Lobby);
    }
}
