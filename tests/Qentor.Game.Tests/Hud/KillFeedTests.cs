/*
 * Checks how the HUD reports kills: the feed, the user's kill banner, the death notice with its
 * countdown, and the banner at the start of a match. Most tests send CharacterIsKilled or
 * CharacterRespawned through MessagesSystem and read the HUD right after, so the handlers must run
 * within Send; ticks are needed only for fades and timers. The second class also replaces static
 * settings such as the audio backend and the first-match card, and puts them back afterwards.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class KillFeedTests : HudMatchTest
{
    private Character User => Game.Player!;

    private List<Character> Bots(TeamType team) => Game.Characters.Where(c => c.Team == team && !c.Data.IsUserPlayer).ToList();

    /// <summary>
    /// Sends only the message, so a test picks victim and killer without staging a fight. The
    /// killer may be null.
    /// </summary>
    private static void Kill(Character victim, Character? killer) => MessagesSystem.Send(null, new CharacterIsKilled(victim, killer));

    private List<KillsLogEntryUi> Lines => Hud.KillsLogUi.container.GetComponentsInChildren<KillsLogEntryUi>().Select(l => l!).ToList();

    [Fact]
    public void AFifthKill_DropsTheOldestLine_KeepingAgeOrder()
    {
        var reds = Bots(TeamType.Red);
        var blues = Bots(TeamType.Blue);
        // The modulo lets five kills work with smaller teams by reusing fighters.
        for (int i = 0; i < 5; i++)
        {
            Kill(reds[i % reds.Count], blues[i % blues.Count]);
        }
        var feed = Hud.KillsLogUi;
        Assert.Equal(feed.length, feed.container.ChildCount);
        // Kills 0 to 4 were sent and the feed holds four lines, so kill 0 is gone and 1 to 4
        // remain, oldest first. The count is right at once, before any tick.
        var expected = Enumerable.Range(1, 4).Select(i => reds[i % reds.Count].Data.Name).ToList();
        Assert.Equal(expected, Lines.Select(l => l.textVictim.Text).ToList());
        Tick();
        Assert.Equal(feed.length, feed.container.ChildCount);
    }

    [Fact]
    public void ABotKillingTheUser_ShowsTheKillerInItsTeamColour_TheUserInBlue_AndAnAssaultIconInTheKillersColour()
    {
        var feed = Hud.KillsLogUi;
        var bot = Bots(TeamType.Red)[0];
        Kill(User, bot);
        var line = Lines.Last()!;
        Assert.Equal(bot.Data.Name, line.textKiller.Text);
        Assert.Equal(feed.colorRedTeam, line.textKiller.Color);
        Assert.Equal(feed.colorBlueTeam, line.textVictim.Color);
        Assert.Same(GameSettings.Instance.GetWeaponSprite(WeaponType.Assault), line.imageWeapon.Sprite);
        Assert.Equal(feed.colorRedTeam, line.imageWeapon.Color);

        // The user's name has its own colour only as killer; as victim it was plain blue above.
        // The weapon icon follows the killer's team, so it is blue here and not the player colour.
        Kill(bot, User);
        line = Lines.Last()!;
        Assert.Equal(feed.colorPlayerTeam, line.textKiller.Color);
        Assert.Equal(feed.colorRedTeam, line.textVictim.Color);
        Assert.Equal(feed.colorBlueTeam, line.imageWeapon.Color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AUserWithNoName_IsShownAsPlayer_AsKillerAndAsVictim(string typed)
    {
        // The lobby hands an empty field over as it is.
        GameState.playerName = typed;
        // The name is picked up when a match starts, so the match is loaded again. The Hud
        // property still refers to the earlier scene, which is why the feed is looked up afresh.
        SceneManager.LoadSceneImmediate(Qentor.Game.Content.GameScenes.Game);
        Tick(3);
        var feed = EngineObject.FindObjectOfType<Qentor.Ui.Hud>()!.KillsLogUi;
        KillsLogEntryUi Last() => feed.container.GetComponentsInChildren<KillsLogEntryUi>().Last()!;
        // The character's data keeps the blank name; only the feed puts "Player" in its place.
        Assert.Equal(typed, User.Data.Name);
        var bot = Bots(TeamType.Red)[0];
        Kill(User, bot);
        Assert.Equal("Player", Last().textVictim.Text);
        Kill(bot, User);
        Assert.Equal("Player", Last().textKiller.Text);
        Assert.Equal(bot.Data.Name, Last().textVictim.Text);
    }

    [Fact]
    public void TheFeed_FadesIn_Holds_ThenFadesOut_AndAKillDuringTheHoldAddsASecondHold()
    {
        // Only the kills sent here may reach the feed: the bots' own fight is kept out of it.
        foreach (var c in Game.Characters)
        {
            c.IsGod = true;
        }
        var feed = Hud.KillsLogUi;
        Assert.Equal(0f, feed.group.Alpha);
        Kill(Bots(TeamType.Red)[0], Bots(TeamType.Blue)[0]);
        // Halfway through the fade-in alpha should be near 0.5. The wide range tolerates a few
        // frames of difference.
        TickSeconds(feed.timeToShow * 0.5f);
        Assert.InRange(feed.group.Alpha, 0.3f, 0.7f);
        TickSeconds(feed.timeToShow);
        Assert.Equal(1f, feed.group.Alpha);
        TickSeconds(1f);
        Kill(Bots(TeamType.Red)[1], Bots(TeamType.Blue)[0]);
        // The first hold runs out, the second kill's fade-in finds alpha at 1 and holds again.
        TickSeconds(feed.timeToVisibility + feed.timeToShow);
        // This is 2.5 timeToShow + timeToVisibility + 1 s after the first kill. A single hold
        // would have ended at timeToShow + timeToVisibility, so full alpha here proves the second
        // hold. It needs a timeToVisibility longer than the extra time.
        Assert.Equal(1f, feed.group.Alpha);
        TickSeconds(feed.timeToVisibility + feed.timeToShow + 0.1f);
        Assert.Equal(0f, feed.group.Alpha);
    }

    [Fact]
    public void KillBanner_ShowsTheUsersVictims_RestartsWithTheSecond_AndPlaysOutThroughFinish()
    {
        var streak = Hud.StreakUi;
        var reds = Bots(TeamType.Red);
        // A kill by a teammate must not raise the banner; only the user's own do.
        Kill(reds[0], Bots(TeamType.Blue)[0]);
        Assert.False(streak.view.ActiveSelf);
        Kill(reds[0], User);
        Assert.True(streak.view.ActiveSelf);
        Assert.Equal(reds[0].Data.Name, streak.victim.Text);
        TickSeconds(0.1f);
        Kill(reds[1], User);
        Assert.True(streak.view.ActiveSelf);
        Assert.Equal(reds[1].Data.Name, streak.victim.Text);
        // currentTime runs down from animationTime, so finding it full before the next tick shows
        // that the second kill restarted the animation.
        Assert.Equal(streak.animationTime, streak.currentTime);
        TickSeconds(3f);
        Assert.False(streak.animate);
        Assert.False(streak.view.ActiveSelf);
    }

    [Fact]
    public void DeathNotice_StaysUntilTheUsersOwnRespawn()
    {
        var notice = Hud.PlayerKilledUi;
        var bot = Bots(TeamType.Red)[0];
        Assert.False(notice.view.ActiveSelf);
        Kill(Bots(TeamType.Blue)[0], bot);
        Assert.False(notice.view.ActiveSelf);
        Kill(User, bot);
        Assert.True(notice.view.ActiveSelf);
        Assert.Equal(bot.Data.Name, notice.killer.Text);
        // The killer's respawn arrives first and must leave the notice up, which shows that the
        // message is matched to the user.
        MessagesSystem.Send(null, new CharacterRespawned(bot));
        Assert.True(notice.view.ActiveSelf);
        MessagesSystem.Send(null, new CharacterRespawned(User));
        Assert.False(notice.view.ActiveSelf);
    }
}

public sealed class MatchStartAndDeathTests : HudMatchTest
{
    /// <summary>
    /// Records the name of each clip started, by whichever of the three play calls, so a test can
    /// check sounds without any output.
    /// </summary>
    private sealed class Ears : IAudioBackend
    {
        public readonly List<string> Heard = new();

        public void Play(AudioSource source, AudioClip clip, float fromTime) => Heard.Add(clip.Name);

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Heard.Add(clip.Name);

        public void PlayAt(AudioClip clip, Vector3? position, float volume, VolumeGroup group, float pitch) => Heard.Add(clip.Name);

        public void Stop(AudioSource source) { }

        public void SetPaused(AudioSource source, bool paused) { }

        public void Reset() { }
    }

    private Character User => Game.Player!;

    [Fact]
    public void TheFightBanner_ShowsAtTheStart_ThenGoes_AndWaitsWhileTheCardHoldsTheMatch()
    {
        // The base test started the match three frames ago, with no card.
        var banner = EngineObject.FindObjectOfType<FightBanner>()!;
        Assert.True(banner.Shown);
        Assert.Equal(FightBanner.BannerText, banner.view.GetComponentInChildren<Label>()!.Text);
        TickSeconds(FightBanner.ShowSeconds + 0.1f);
        Assert.False(banner.Shown);

        // Another test may have closed the card already, which the preferences keep.
        int read = PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0);
        // The card's preference and switch are set before the scene loads, because the card opens
        // with the match.
        PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, 0);
        HowToPlayHint.ShowOnFirstMatch = true;
        var ears = new Ears();
        Audio.Backend = ears;
        try
        {
            SceneManager.LoadSceneImmediate(Qentor.Game.Content.GameScenes.Game);
            Tick(3);
            banner = EngineObject.FindObjectOfType<FightBanner>()!;
            Assert.True(HowToPlayHint.IsOpen);
            Assert.False(banner.Shown);
            Assert.DoesNotContain(Qentor.Game.Sound.SoundNames.FightBanner, ears.Heard);
            HowToPlayHint.Current!.Dismiss();
            // With the card gone the banner gets ten ticks to appear, and its sound must have been
            // played exactly once.
            Tick(10);
            Assert.True(banner.Shown);
            Assert.Single(ears.Heard, Qentor.Game.Sound.SoundNames.FightBanner);
        }
        finally
        {
            HowToPlayHint.ShowOnFirstMatch = false;
            PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, read);
            Audio.Backend = new SilentAudioBackend();
        }
    }

    /// <summary>
    /// Part seconds round up, so 1.01 reads 2 while an exact 2.0 stays 2. Zero still reads 1: the
    /// text never counts down to "0".
    /// </summary>
    [Theory]
    [InlineData(2.3f, "Respawn in 3")]
    [InlineData(2.0f, "Respawn in 2")]
    [InlineData(1.01f, "Respawn in 2")]
    [InlineData(0.2f, "Respawn in 1")]
    [InlineData(0f, "Respawn in 1")]
    public void TheRespawnCountdown_ShowsWholeSecondsRoundedUp(float left, string text) => Assert.Equal(text, DeathDetailsUi.CountdownText(left));

    [Fact]
    public void OnTheUsersDeath_TheNoticeNamesTheKiller_PointsWhereTheShotCameFrom_AndCountsDownToTheRespawn()
    {
        var details = EngineObject.FindObjectOfType<DeathDetailsUi>()!;
        var view = Camera.Main!.Transform;
        var killer = Game.Characters.First(c => c.Team == TeamType.Red);
        // Straight to the view's right, at eye height.
        killer.Transform.Position = view.Position + view.Right * 10f;
        MessagesSystem.Send(null, new CharacterIsKilled(User, killer));
        Assert.Equal(killer.Data.Name, Hud.PlayerKilledUi.killer.Text);
        Assert.InRange(details.Bearing, 85f, 95f);
        Assert.Equal("Respawn in " + (int)MathF.Ceiling(GameSettings.Instance.PlayerRespawnTime), details.countdown.Text);
        // About half a second is left after this wait, which rounds up to 1.
        TickSeconds(GameSettings.Instance.PlayerRespawnTime - 0.5f);
        Assert.Equal("Respawn in 1", details.countdown.Text);
    }
}
