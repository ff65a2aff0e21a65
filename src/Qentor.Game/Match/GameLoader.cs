namespace Qentor.Game;

/// <summary>The start screen: its play button opens the scene named in its settings.</summary>
public class GameLoader : MonoBehaviour
{
    public Button playButton = null!;
    public string gameSceneName = "Lobby";

    protected override void Start() => playButton.OnClick.AddListener(LoadGame);

    protected override void OnDestroy() => playButton?.OnClick.RemoveListener(LoadGame);

    public void LoadGame() => SceneManager.LoadScene(gameSceneName);
}
