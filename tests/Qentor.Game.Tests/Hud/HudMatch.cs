using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

/// <summary>A match scene with its HUD on the 60 Hz clock, ticked by hand.</summary>
public abstract class HudMatchTest : GameTest
{
    protected HudMatchTest()
    {
        Screen.SetSize(1280, 720);
        GameContent.Bootstrap();
        UAPreset.Instance.SelectedLevel = 0;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        // The controller spawns the fighters on its first frame; theirs come on the next.
        Tick(3);
        Hud = EngineObject.FindObjectOfType<Qentor.Ui.Hud>()!;
    }

    protected Qentor.Ui.Hud Hud { get; }

    protected static GameController Game => GameController.Instance;

    protected static void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick();
        }
    }

    protected static void TickSeconds(float seconds) => Tick((int)MathF.Round(seconds * 60f));

    protected void AssertNoErrors()
    {
        var bad = LogLines.Lines.Where(l => Qentor.Game.Runs.FaultCounter.IsFault(l.Level, l.Message)).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad.Select(l => l.Message)));
    }
}
