/*
 * Checks the prompt that teaches holding a finger to stand up and fire from a held spot. The
 * helpers bring the user to a spot, put a red fighter in view and play scripted finger input, and
 * the tests then read whether the prompt shows and how many holds it has counted. The count lives
 * in PlayerPrefs, so each test works in a private data folder. Teaching is a static switch that is
 * on only between the constructor and Dispose.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Tests;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class HoldPromptTests : HudMatchTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the private folder is in place before
    /// the match loads. Dispose keeps the mirrored order and removes it last.
    /// </summary>
    private readonly PrivateDataFolder data = new();
    private readonly ScriptedInput input = new();

    public HoldPromptTests()
    {
        Input.Backend = input;
        HoldPrompt.Teaching = true;
    }

    public override void Dispose()
    {
        HoldPrompt.Teaching = false;
        base.Dispose();
        data.Dispose();
    }

    private HoldPrompt Prompt => EngineObject.FindObjectOfType<HoldPrompt>()!;

    private PlayerController Controller => (PlayerController)Game.Player!.Controller;

    // The user on a held spot, crouched, with a red fighter put in plain sight a few metres in front of the camera.
    private Character HoldASpotFacingAnEnemy()
    {
        var user = Game.Player!;
        // Keeps the user alive on the way to the spot, as a death would break off the walk.
        user.IsGod = true;
        var spot = Game.Level.GetCapturableCheckpoints().Select(c => c.GetFreeTeamPoint(user)).First(p => p is not null)!;
        Controller.MoveTo(spot);
        Assert.True(Runtime.TickUntil(() => Controller.CurrentState == CharacterController.State.HoldingPoint, 60 * 30), "never reached the spot");
        TickSeconds(0.5f);
        return PlaceEnemyInSight();
    }

    private Character PlaceEnemyInSight()
    {
        var enemy = Game.RedTeam[0];
        enemy.IsGod = true;
        var camera = Camera.Main!.Transform;
        // Dropping the height before normalising gives a full 4 m along the ground even when the
        // camera is tilted. It needs a camera that is not looking straight up or down, as nothing
        // would be left to normalise.
        var forward = camera.Forward with { Y = 0f };
        enemy.Transform.Position = camera.Position with { Y = Game.Player!.Transform.Position.Y } + Vector3.Normalize(forward) * 4f;
        Tick();
        return enemy;
    }

    /// <summary>
    /// One complete hold: the finger stands the user up, the trigger fires for 0.6 s, and the
    /// release lets him crouch again. The enemy is put back at the end because he may have moved
    /// meanwhile, and the prompt needs him in view.
    /// </summary>
    private void HoldAndFire()
    {
        input.FingerDown(0, new Vector2(640f, 360f));
        TickSeconds(0.2f);
        Assert.False(Controller.IsCrouch);
        Controller.WeaponController.DebugShootTrigger = true;
        TickSeconds(0.6f);
        Controller.WeaponController.DebugShootTrigger = false;
        input.FingerUp(0);
        TickSeconds(0.3f);
        PlaceEnemyInSight();
    }

    [Fact]
    public void ThePrompt_ShowsWhileCrouchedOnASpotWithAnEnemyInView_AndStopsForGoodAfterThreeHoldsThatFired()
    {
        Assert.False(Prompt.Shown);
        HoldASpotFacingAnEnemy();
        Assert.True(Controller.IsCrouch);
        Assert.True(Prompt.Shown);
        Assert.Equal(HoldPrompt.PromptText, Prompt.view.GetComponentInChildren<Label>()!.Text);

        // Many shots in one hold count once.
        HoldAndFire();
        Assert.Equal(1, HoldPrompt.Done);
        Assert.True(Prompt.Shown);
        HoldAndFire();
        HoldAndFire();
        Assert.Equal(HoldPrompt.TimesToLearn, HoldPrompt.Done);
        Assert.True(Controller.IsCrouch);
        Assert.False(Prompt.Shown);

        // Reading the preferences back shows that the lesson was stored and not just remembered in
        // memory.
        PlayerPrefs.Reload();
        Assert.True(HoldPrompt.Learned);
    }

    [Fact]
    public void ThePrompt_StaysAway_WhenNotTeaching_WhenStanding_OrWithNoEnemyInView()
    {
        HoldASpotFacingAnEnemy();
        // Each condition is taken away separately, and the earlier one is restored first, so a
        // hidden prompt has a single cause.
        HoldPrompt.Teaching = false;
        Tick();
        Assert.False(Prompt.Shown);
        HoldPrompt.Teaching = true;
        input.FingerDown(0, new Vector2(640f, 360f));
        TickSeconds(0.2f);
        Assert.False(Prompt.Shown);
        input.FingerUp(0);
        TickSeconds(0.3f);
        // Every enemy behind the camera.
        foreach (var red in Game.RedTeam)
        {
            red.Transform.Position = Camera.Main!.Transform.Position - Camera.Main.Transform.Forward * 6f;
        }
        Tick();
        Assert.False(Prompt.Shown);
    }

    /// <summary>
    /// Null stores nothing and a text "2" under the same key is not read as a number, so both give
    /// 0, as does a negative count. 7 is kept as it is and already counts as learned.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2", 0)]
    [InlineData(-4, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    public void TheCount_ReadsAnyOlderOrForeignPreference_AsNoneOrWhatItSays(object? stored, int expected)
    {
        switch (stored)
        {
            case int n:
                PlayerPrefs.SetInt(HoldPrompt.PreferenceKey, n);
                break;
            case string s:
                PlayerPrefs.SetString(HoldPrompt.PreferenceKey, s);
                break;
        }
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(expected, HoldPrompt.Done);
        Assert.Equal(expected >= HoldPrompt.TimesToLearn, HoldPrompt.Learned);
    }
}
