/*
 * Drives a real WindowLoop one Step at a time, with pacing off, and reads the outcome from the
 * engine's static state: Screen, Time, Input and SceneManager. Step returns true while the loop
 * should go on and false once the game has asked to exit. Escape and Resume act between steps, and
 * the input backend is checked only after a further Step. The first class covers resizing, the
 * second pausing, quitting and the how-to-play card.
 */
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class WindowLoopTests
{
    [DisplayFact]
    public void ResizingTheWindow_UpdatesScreen_AndTheMainCameraAspect()
    {
        DemoScene.Register();
        using var loop = new WindowLoop(new WindowOptions(640, 360, DemoScene.Name, 1)) { Paced = false };
        Assert.True(loop.Step());
        Assert.Equal((640, 360), (Screen.Width, Screen.Height));
        Raylib.SetWindowSize(800, 400);
        // The new size may take some frames to arrive, so this steps until Screen reports it and
        // gives up after 30.
        for (int i = 0; i < 30 && Screen.Width != 800; i++)
        {
            loop.Step();
        }
        Assert.Equal((800, 400), (Screen.Width, Screen.Height));
        // 800 / 400 gives 2, while the starting 640 / 360 gives about 1.78, so a stale aspect
        // fails.
        Assert.Equal(2f, Qentor.Engine.Camera.Main!.Aspect, 3);
    }
}

public sealed class MatchWindowTests
{
    [DisplayFact]
    public void TheMatchPlaysWithTheDesktopBackEnds_EscapeOpensAndClosesThePauseMenu()
    {
        // An open how-to-play card would hold the time scale at 0 and leave no input backend,
        // failing the checks below. Declared before the loop, so it is disposed after it.
        using var read = new HowToPlayRead();
        using var loop = new WindowLoop(new WindowOptions(640, 360, Qentor.Game.Content.GameScenes.Game, 1)) { Paced = false };
        for (int i = 0; i < 10; i++)
        {
            Assert.True(loop.Step());
        }
        Assert.Equal(Qentor.Game.Content.GameScenes.Game, SceneManager.ActiveScene.Name);
        Assert.IsType<Qentor.Desktop.Platform.DesktopInput>(Input.Backend);
        Assert.IsType<AudioMixer>(Audio.Backend);
        Assert.NotNull(Qentor.Game.GameController.Instance.Player);

        float scale = Time.TimeScale;
        loop.Escape();
        Assert.True(loop.Paused);
        Assert.Equal(0f, Time.TimeScale);
        double gameTime = Time.TimeAsDouble;
        // A paused loop still steps and returns true, but game time stands still and the game gets
        // no input backend.
        Assert.True(loop.Step());
        Assert.Equal(gameTime, Time.TimeAsDouble);
        Assert.Null(Input.Backend);

        loop.Resume();
        Assert.Equal(scale, Time.TimeScale);
        Assert.True(loop.Step());
        Assert.IsType<Qentor.Desktop.Platform.DesktopInput>(Input.Backend);

        // A second Escape closes the menu again; the menu's Quit game ends the loop.
        loop.Escape();
        Assert.True(loop.Paused);
        loop.Escape();
        Assert.False(loop.Paused);
        Assert.Equal(scale, Time.TimeScale);
        Qentor.Game.Menus.GameExit.Request();
        Assert.False(loop.Step());
    }

    [DisplayFact]
    public void OnAFirstMatch_TheCardHoldsTheMatchAndKeepsInputAway_UntilEscapeClosesItForGood()
    {
        // The preference outlives the test, so its value is kept here and written back in the
        // finally block; 0 makes the card open.
        int before = PlayerPrefs.GetInt(Qentor.Ui.HowToPlayHint.PreferenceKey, 0);
        PlayerPrefs.SetInt(Qentor.Ui.HowToPlayHint.PreferenceKey, 0);
        try
        {
            using var loop = new WindowLoop(new WindowOptions(640, 360, Qentor.Game.Content.GameScenes.Game, 1)) { Paced = false };
            for (int i = 0; i < 10; i++)
            {
                Assert.True(loop.Step());
            }
            Assert.True(Qentor.Ui.HowToPlayHint.IsOpen);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Null(Input.Backend);
            // Read while the card holds time at 0; after Escape and ten steps it must be lower,
            // which shows the match running again.
            var timer = Qentor.Game.GameController.Instance.Timer;

            // Escape closes the card, not the pause menu under it.
            loop.Escape();
            Assert.False(Qentor.Ui.HowToPlayHint.IsOpen);
            Assert.False(loop.Paused);
            Assert.Equal(1f, Time.TimeScale);
            for (int i = 0; i < 10; i++)
            {
                Assert.True(loop.Step());
            }
            Assert.IsType<Qentor.Desktop.Platform.DesktopInput>(Input.Backend);
            Assert.True(Qentor.Game.GameController.Instance.Timer < timer);
            Assert.Equal(1, PlayerPrefs.GetInt(Qentor.Ui.HowToPlayHint.PreferenceKey, 0));
        }
        finally
        {
            PlayerPrefs.SetInt(Qentor.Ui.HowToPlayHint.PreferenceKey, before);
        }
    }
}
