/*
 * Checks what the HUD shows for damage, bus messages and direct calls. The timer and capture texts
 * are tested as plain functions; the bars, weapon icon and end banner are tested in a live match.
 * Changes come in through Hit, MessagesSystem.Send or a widget's own method, and the widget's
 * fields are read back at once, or after ticking where an animation runs. The delayed checks count
 * frames from the change, so the ticks between steps are part of each test.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class TimerTextTests
{
    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 stays at 00:59 and does not turn into 01:00. A
    /// negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.0, "02:05")] // 1 h 2 min 5 s: hours are not shown
    [InlineData(59.9, "00:59")]
    [InlineData(90.0, "01:30")]
    [InlineData(0.0, "00:00")]
    [InlineData(-3.0, "00:00")]
    public void FormatTimer_ShowsMinutesAndWholeSeconds(double seconds, string expected)
        => Assert.Equal(expected, LevelUi.FormatTimer(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The value is neither rounded nor clamped to 0..100: 0.999 gives 99, 1.5 gives 150 and -0.25
    /// gives -25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Capturing point 50%")]
    [InlineData(0.999f, "Capturing point 99%")]
    [InlineData(0f, "Capturing point 0%")]
    [InlineData(1f, "Capturing point 100%")]
    [InlineData(1.5f, "Capturing point 150%")]
    [InlineData(-0.25f, "Capturing point -25%")]
    public void CaptureText_TruncatesThePercent(float progress, string expected)
        => Assert.Equal(expected, CapturePointUi.FormatProgress(progress));
}

public sealed class HudFrameTests : HudMatchTest
{
    private Character User => Game.Player!;

    private void Hit(Character target, int damage, Character? by = null)
    {
        // Invincibility is lifted before each hit so that the damage counts.
        target.Controller.SetInvincible(false);
        target.ApplyDamage(new DamageInfo(damage, by?.Controller, target.Transform.Position + Vector3.UnitZ, 0f, null, false));
    }

    [Fact]
    public void HealthBar_LowHealthOverlay_StartsStrictlyBelowTheThreshold_AndTheRedBarCatchesUpLate()
    {
        var ui = Hud.LevelUi;
        int low = GameSettings.Instance.LowHealth;
        // Takes health down to exactly the threshold, where the low-health view must still be off;
        // the single point of the next hit crosses it.
        Hit(User, User.MaxHealth - low);
        Assert.Equal($"{low} / {User.MaxHealth}", ui.healthValue.Text);
        Assert.Equal((float)low / User.MaxHealth, ui.healthProgress.FillAmount, 4);
        Assert.True(ui.gettingDamage.ActiveSelf);
        Assert.False(ui.lowHpView.ActiveSelf);
        Assert.Equal(1f, ui.healthRedProgress.FillAmount);
        Hit(User, 1);
        Assert.True(ui.lowHpView.ActiveSelf);

        // The red bar waits GettingDamageTime, then slides over 0.5 s to the health bar's value.
        TickSeconds(GameSettings.Instance.GettingDamageTime - 0.05f);
        Assert.Equal(1f, ui.healthRedProgress.FillAmount);
        // The last tick stopped about 0.05 s short of the wait, so 0.1 s crosses it and leaves
        // about 0.05 s to spare after the slide.
        TickSeconds(0.1f + LevelUi.RedBarTime);
        Assert.False(ui.gettingDamage.ActiveSelf);
        Assert.Equal(ui.healthProgress.FillAmount, ui.healthRedProgress.FillAmount, 3);
    }

    [Fact]
    public void TwoHitsWithinTheFlash_MoveTheRedBarAfterTheFirstWait_AndTheSecondRetargetsIt()
    {
        var ui = Hud.LevelUi;
        float wait = GameSettings.Instance.GettingDamageTime;
        // The two hits take 20 + 30 = 50, so the 0.5 expected below relies on a maximum health of
        // 100.
        Hit(User, 20);
        TickSeconds(0.1f);
        Hit(User, 30);
        // With the 0.1 s already ticked this is 0.1 s past the first hit's wait, while the second
        // hit's wait is only just ending.
        TickSeconds(wait - 0.1f + 0.1f);
        // The first routine's slide runs towards the bar's value at its end of wait, which is already 0.5.
        Assert.InRange(ui.healthRedProgress.FillAmount, 0.5f, 0.99f);
        // Covers the second hit's slide as well, which starts about now, so the bar must have
        // settled.
        TickSeconds(LevelUi.RedBarTime + 0.2f);
        Assert.Equal(0.5f, ui.healthRedProgress.FillAmount, 3);
    }

    [Fact]
    public void Revive_FillsBothBarsAndClearsTheOverlays_ButAPendingRedBarStillSlidesToTheHealthBar()
    {
        var ui = Hud.LevelUi;
        Hit(User, 90);
        User.OnRevive();
        Assert.Equal(1f, ui.healthProgress.FillAmount);
        Assert.Equal(1f, ui.healthRedProgress.FillAmount);
        Assert.False(ui.lowHpView.ActiveSelf);
        Assert.False(ui.gettingDamage.ActiveSelf);
        Assert.Equal($"{User.MaxHealth} / {User.MaxHealth}", ui.healthValue.Text);
        // The routine started by the hit is not stopped by the revive. It slides to the health
        // bar's value at that time, which is 1 again, so the red bar must not drop to the old
        // health.
        TickSeconds(1f);
        Assert.Equal(1f, ui.healthRedProgress.FillAmount, 3);
    }

    [Fact]
    public void TeamProgress_ShowsTheBlueShareOfTheMessage()
    {
        var teams = new Dictionary<TeamType, int> { [TeamType.Unknown] = 0, [TeamType.Red] = 1, [TeamType.Blue] = 2 };
        MessagesSystem.Send(null, new TeamsProgressChangedMessage(teams, 3));
        // Blue holds 2 of 3 points. The target share is stored during Send, while the image only
        // reaches it after animationTime.
        Assert.Equal(2f / 3f, Hud.TeamsProgressUi.progressValue, 5);
        TickSeconds(Hud.TeamsProgressUi.animationTime + 0.05f);
        Assert.Equal(2f / 3f, Hud.TeamsProgressUi.image.FillAmount, 3);
    }

    [Fact]
    public void CheckpointBar_SwitchesToTheCapturingTeam_IgnoresOtherPoints_AndResetsToFull()
    {
        var bars = Hud.ProgressBarsContainer.GetComponentsInChildren<CheckPointProgressBar>().ToList();
        var bar = bars[0];
        // Needs a level with at least two checkpoints, as the second bar's point serves as the
        // unrelated one.
        var other = bars[1].checkPoint!;
        var point = bar.checkPoint!;
        var owner = point.CurrentTeam;
        // An owner other than Red gives Red as the attacker, so the two teams differ even on a
        // neutral point.
        var attacker = owner == TeamType.Red ? TeamType.Blue : TeamType.Red;
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(point, attacker, 0.4f));
        Assert.Equal(attacker, bar.currentTeam);
        Assert.Equal(0.4f, bar.CurrentProgressBar!.FillAmount);
        Assert.True(bar.CurrentProgressBar.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(bar.teamProgressBars[(int)owner]!.Transform.Parent!.GameObject.ActiveSelf);
        // Carries the owner's team on purpose: a bar that did not compare points would switch back
        // and fail the next check.
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(other, owner, 0.9f));
        Assert.Equal(attacker, bar.currentTeam);
        // A reset comes as the owner's team at exactly 1.
        MessagesSystem.Send(null, new CheckPointIsBeingCaptured(point, owner, 1f));
        Assert.Equal(owner, bar.currentTeam);
        Assert.Equal(1f, bar.CurrentProgressBar!.FillAmount);
    }

    [Fact]
    public void CheckpointBar_OnANeutralPoint_KeepsItsInitialObjectsUntilTheFirstMessage()
    {
        var point = EngineObject.FindObjectsOfType<CheckPoint>().First(p => p.IsCapturable);
        var saved = point.CurrentTeam;
        // Init takes the starting team from the point, so the point is made neutral just for that
        // call and restored before any frame runs.
        point.CurrentTeam = TeamType.Unknown;
        var bar = Hud.ProgressBarsContainer.progressBarPrefab.Instantiate(Hud.ProgressBarsContainer.Transform);
        bar.Init(point);
        point.CurrentTeam = saved;
        Assert.Equal(TeamType.Unknown, bar.currentTeam);
        Assert.True(bar.teamProgressBars[0]!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(bar.teamProgressBars[1]!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(bar.teamProgressBars[2]!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(1f, bar.teamProgressBars[0]!.FillAmount);
    }

    [Fact]
    public void WeaponIcon_FollowsTheWeapon_AndHidesForNone()
    {
        var icon = Hud.WeaponUI;
        icon.Show(WeaponType.Sniper);
        Assert.True(icon.image.Enabled);
        Assert.Same(GameSettings.Instance.GetWeaponSprite(WeaponType.Sniper), icon.image.Sprite);
        // The rect takes on the sprite's native size, so it has to be set along with the sprite.
        Assert.Equal(icon.image.Sprite!.NativeSize, icon.image.RectTransform.SizeDelta);
        icon.Show(WeaponType.None);
        Assert.False(icon.image.Enabled);
    }

    [Fact]
    public void EndBanner_CountsDownFromFive_ThenReadsMatchOver_AndIgnoresLongTimes()
    {
        var banner = Hud.GameEndInfoUi;
        // The marker shows that 7.0, above the countdown's range, leaves the text alone. Inside
        // the range the whole part is shown: 5.5 gives 5 and 1.2 gives 1, while 0.4 would give 0
        // and gets the closing text instead.
        banner.textField.Text = "x";
        banner.Countdown(7.0);
        Assert.Equal("x", banner.textField.Text);
        Assert.False(banner.view.ActiveSelf);
        banner.Countdown(5.5);
        Assert.True(banner.view.ActiveSelf);
        Assert.Equal("5", banner.textField.Text);
        banner.Countdown(1.2);
        Assert.Equal("1", banner.textField.Text);
        banner.Countdown(0.4);
        Assert.Equal("Match over!", banner.textField.Text);
    }

    [Fact]
    public void EndBanner_LastRedPoint_ShowsForItsTimeThenHides()
    {
        var banner = Hud.GameEndInfoUi;
        var teams = new Dictionary<TeamType, int> { [TeamType.Unknown] = 0, [TeamType.Red] = 1, [TeamType.Blue] = 2 };
        MessagesSystem.Send(null, new TeamsProgressChangedMessage(teams, 3));
        Assert.True(banner.view.ActiveSelf);
        Assert.Equal("Last point!", banner.textField.Text);
        TickSeconds(GameSettings.Instance.LastPointMessageTime - 0.1f);
        Assert.True(banner.view.ActiveSelf);
        TickSeconds(0.2f);
        Assert.False(banner.view.ActiveSelf);
        // With no red point left the text changes but the view stays hidden, so the text alone
        // does not tell whether the banner is on screen.
        teams[TeamType.Red] = 0;
        MessagesSystem.Send(null, new TeamsProgressChangedMessage(teams, 3));
        Assert.Equal("Match over!", banner.textField.Text);
        Assert.False(banner.view.ActiveSelf);
    }
}
