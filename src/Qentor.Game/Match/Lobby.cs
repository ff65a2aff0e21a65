/*
 * Wires up the lobby scene in Awake, then waits for the start button. A click stores the typed
 * name in GameState, which outlives the scene load, and passes StartGame to the matchmaker as the
 * callback that loads the match scene. OnDestroy undoes the two subscriptions made in Awake.
 */
using Modules.CommonAdvertisingAnalyticsPlugin.Analytics;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Kit;

namespace Qentor.Game;

/// <summary>Name entry, the user's figure and the pretend matchmaking wait before the match.</summary>
public class Lobby : MonoBehaviour
{
    public const string GameSceneName = "Game";

    public Button startButton = null!;
    public FakeMatchmaker fakeMatchmaker = null!;
    public InputField playerName = null!;
    public SpawnPoint? spawnPoint;
    public Transform dummyContainer = null!;

    protected override void Awake()
    {
        KzApplicationStateRegister.Initialize();
        // Subscribed before Initialize, so an event raised inside that call still reaches the
        // handler.
        AnalyticsManager.OnAnalyticsInit += AnalyticsManagerOnAnalyticsInit;
        AnalyticsManager.Initialize();
        if (spawnPoint != null)
        {
            SpawnPointManager.AddSpawnPoint(spawnPoint!);
        }
        startButton.OnClick.AddListener(OnStartClicked);
        InstantiatePlayer();
        // Null means no name was set in this run; an empty string passes the test and is written
        // to the field.
        if (GameState.playerName is { } name)
        {
            playerName.Text = name;
        }
    }

    protected override void OnDestroy()
    {
        AnalyticsManager.OnAnalyticsInit -= AnalyticsManagerOnAnalyticsInit;
        startButton?.OnClick.RemoveListener(OnStartClicked);
    }

    public void OnStartClicked()
    {
        // Stored before the wait begins, so later edits to the field are not picked up here.
        SetPlayerName();
        fakeMatchmaker.Show(StartGame);
    }

    public void SetPlayerName() => GameState.playerName = playerName.Text ?? string.Empty;

    public void StartGame() => StartMatch();

    public void StartMatch() => SceneManager.LoadScene(GameSceneName);

    public void InstantiatePlayer()
    {
        var template = GameSettings.Instance.PlayerDummyPrefab;
        // Without a template the lobby still works, only with no figure.
        if (template is null)
        {
            return;
        }
        var figure = template.Instantiate(dummyContainer);
        figure.GetComponent<Dummy>()?.Init(TeamType.Blue);
    }

    public void AnalyticsManagerOnAnalyticsInit()
    {
    }
}
