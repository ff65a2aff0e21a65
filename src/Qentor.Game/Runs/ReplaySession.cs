using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Runs;

/// <summary>
/// One replay being played: the recorded settings in force, the match started again as it was
/// (<see cref="ReplayMatch.Begin"/>), and <see cref="Step"/> to play the next recorded frame. A
/// match the autopilot played gets the autopilot again, seeded alike, for its checkpoint taps
/// (they reach the character controller directly, not through input); it thinks before every
/// frame but the first, as in <see cref="MatchRunner"/>. Disposing it restores the player's settings.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly IDisposable settings;
    private readonly IDisposable preferences;
    private readonly UserAutopilot? pilot;
    private readonly MatchEndWatch watch = new();
    private bool disposed;

    /// <param name="hud">Whether the match shows its interface; null: as the recording had it.</param>
    public ReplaySession(ReplayRecording recording, bool? hud = null)
    {
        Recording = recording;
        Player = new ReplayPlayer(recording, MatchStateHash.Compute);
        // The recorded player's settings, and whatever the replayed match stores, stay out of the watcher's preferences.
        preferences = UserSettings.Hold();
        try
        {
            settings = ReplaySettings.Apply(ReplaySettings.WithLookOfOlderFiles(recording.Header), recording.Path);
        }
        catch
        {
            watch.Dispose();
            preferences.Dispose();
            throw;
        }
        try
        {
            ReplayMatch.Begin(Player.Clock, recording.Header, () => recording.Header.Autopilot ? new UserAutopilot(recording.Header.Seed) : null, out pilot, hud);
            Player.InstallSources();
        }
        catch
        {
            watch.Dispose();
            settings.Dispose();
            preferences.Dispose();
            throw;
        }
    }

    public ReplayRecording Recording { get; }

    public ReplayPlayer Player { get; }

    public bool Finished => Player.Finished;

    /// <summary>Plays the next recorded frame (one runtime tick); nothing once finished.</summary>
    public void Step()
    {
        if (Player.Finished)
        {
            return;
        }
        if (Player.FramesPlayed > 0)
        {
            pilot?.BeforeFrame();
        }
        ReplayMatch.ApplyHostActions(Player.NextHostActions);
        Runtime.Tick();
        if (Player.Finished)
        {
            Player.CheckLast();
        }
    }

    /// <summary>How the replay stands now.</summary>
    public ReplayOutcome Outcome() => new(Player.FramesPlayed, Player.SecondsChecked, Player.DriftSecond, watch.Summary(), Recording.EndSummary);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        watch.Dispose();
        pilot?.Dispose();
        GameScenes.HudAddedToReplay = false;
        EventSystem.DefaultPointerSource = null;
        EventSystem.DefaultTextInput = null;
        settings.Dispose();
        preferences.Dispose();
    }
}
