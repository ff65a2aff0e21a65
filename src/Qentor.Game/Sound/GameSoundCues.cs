using Qentor.Data;
using Qentor.Game.Content;

namespace Qentor.Game.Sound;

/// <summary>
/// Hooks the game's sounds to its moments from outside: interface clicks and hovers on every button,
/// the match's sounds (<see cref="MatchSounds"/>) in each "Game" scene, and the result sting when
/// "Result" loads. It only listens, so the game plays the same with or without it.
/// </summary>
public static class GameSoundCues
{
    private const float HoverVolume = 0.5f;

    private static bool installed;

    /// <summary>Safe to call more than once; listens from the first call for the life of the process.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        SceneManager.SceneLoaded += OnSceneLoaded;
        Button.AnyClicked += _ => Audio.PlayClip(Clips.Click);
        Selectable.AnyPointerEntered += _ => Audio.PlayClip(Clips.Hover, HoverVolume);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.Game)
        {
            new GameObject(nameof(MatchSounds)).AddComponent<MatchSounds>();
        }
        else if (scene.Name == GameScenes.Result)
        {
            Audio.PlayClip(GameState.winningTeamType == TeamType.Blue ? Clips.Win : Clips.Loss);
        }
    }
}
