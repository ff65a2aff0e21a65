/*
 * Registers a build callback under each scene name. The match scene gets a sun, the input and game
 * controllers and the HUD, while the result and lobby scenes share a backdrop of a sun and one
 * camera tagged as the main one.
 */
namespace Qentor.Game.Content;

/// <summary>The scenes the game loads by name.</summary>
public static class GameScenes
{
    public const string Game = "Game";
    public const string Result = "Result";
    public const string Lobby = "Lobby";

    public static void Register()
    {
        SceneManager.Register(Game, _ => BuildMatch());
        SceneManager.Register(Result, _ => BuildBackdrop("Result"));
        SceneManager.Register(Lobby, _ => BuildBackdrop("Lobby"));
    }

    /// <summary>
    /// Adds no camera itself, unlike BuildBackdrop, and builds the HUD last, when the input and
    /// game controller objects already exist.
    /// </summary>
    private static void BuildMatch()
    {
        Sun();
        new GameObject("Input").AddComponent<InputController>();
        new GameObject("GameController").AddComponent<GameController>();
        Qentor.Ui.HudBuilder.Build();
    }

    private static void BuildBackdrop(string name)
    {
        Sun();
        var camera = new GameObject(name + " Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }

    private static void Sun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
    }
}
