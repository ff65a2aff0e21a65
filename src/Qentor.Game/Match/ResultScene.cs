/*
 * Turns the finished match's GameState into the result screen as soon as the component wakes.
 * Awake wires the buttons, picks headline, backdrop and button by the winner, then starts a
 * coroutine that puts the best players on their stands one at a time. OnDestroy takes the button
 * listeners off again.
 */
using System.Collections;
using Qentor.Data;
using Qentor.Game.Characters;

namespace Qentor.Game;

/// <summary>The winning team's headline and its three best players on stands; both buttons lead back to the lobby.</summary>
public class ResultScene : MonoBehaviour
{
    public const string LobbySceneName = "Lobby";
    public const int SpawnGruppingNone = -1;

    public Button continueButton = null!;
    public Button tryHarderButton = null!;
    public List<TopPlayerStand> topPlayerStand = new();
    public MeshRenderer? background;
    public Material? redBackground;
    public Material? blueBackground;
    public Label title = null!;

    protected override void Awake()
    {
        continueButton.OnClick.AddListener(OnContinueButtonClicked);
        tryHarderButton.OnClick.AddListener(OnContinueButtonClicked);
        // Any winner but Red, Unknown included, gets the blue wording, backdrop and button.
        bool red = GameState.winningTeamType == TeamType.Red;
        title.Text = (red ? "Red" : "Blue") + " team won!";
        if (background != null)
        {
            background!.SharedMaterial = red ? redBackground : blueBackground;
        }
        // MenuScenes lays both buttons on the same spot, so exactly one of them may be active.
        continueButton.GameObject.SetActive(!red);
        tryHarderButton.GameObject.SetActive(red);
        StartCoroutine(SpawnPlayersAndShowResults(GameState.topPlayers));
    }

    protected override void OnDestroy()
    {
        continueButton?.OnClick.RemoveListener(OnContinueButtonClicked);
        tryHarderButton?.OnClick.RemoveListener(OnContinueButtonClicked);
    }

    public void OnContinueButtonClicked() => SceneManager.LoadScene(LobbySceneName);

    public IEnumerator SpawnPlayersAndShowResults(CharacterData[] topPlayers)
    {
        var settings = GameSettings.Instance;
        // The shorter list ends the loop: two players on three stands fill places 0 and 1, and the
        // third stand stays without a figure.
        for (int place = 0; place < topPlayers.Length && place < topPlayerStand.Count; place++)
        {
            var template = place == 0 ? settings.MvpDummyPrefab : settings.PlayerDummyPrefab;
            if (template is not null)
            {
                var figure = template.Instantiate();
                figure.GetComponent<Dummy>()?.Init(GameState.winningTeamType);
                topPlayerStand[place].Init(figure, topPlayers[place]);
            }
            // Handing control back between places fills the stands one by one instead of in a
            // single step.
            yield return new WaitForSeconds(0.01f);
        }
    }
}
