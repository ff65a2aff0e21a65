using Modules.CommonAdvertisingAnalyticsPlugin.Analytics;
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Kit;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>
/// Runs one match in the "Game" scene: instantiates the level, spawns the user and the bots,
/// counts the time down, answers every completed capture with the progress and the win test,
/// and on the end stores the result in <see cref="GameState"/> and loads "Result".
/// </summary>
public class GameController : MonoSingleton<GameController>
{
    public const string ResultScene = "Result";
    private const int MatchFrameRate = 60;

    internal readonly List<Character> characters = new();
    private readonly HashSet<CheckPoint> capturable = new();
    private readonly List<int> redFreeSpawnPoints = new();
    private readonly List<int> blueFreeSpawnPoints = new();

    private Level level = null!;
    private TimeSpan timer;

    public GameController() => IsPlay = true;

    public bool IsPlay { get; set; }

    /// <summary>Remaining match time.</summary>
    public TimeSpan Timer => timer;

    public Character? Player { get; set; }

    public List<Character> RedTeam { get; set; } = new();

    public Level Level => level;

    /// <summary>
    /// The loaded level's position in the level list: the value of <see cref="UAPreset.SelectedLevel"/>
    /// that loads this level again (the choice itself is cleared as the match starts).
    /// </summary>
    public int LevelPosition { get; private set; }

    /// <summary>Every spawned character, in spawn order.</summary>
    public ListView<Character> Characters => new(characters);

    public int CheckpointsCount => capturable.Count;

    public int GetCheckpointsCount(TeamType team)
    {
        int n = 0;
        foreach (var c in capturable)
        {
            if (c.CurrentTeam == team)
            {
                n++;
            }
        }
        return n;
    }

    public int GetPointsCapturedByTeamCount(TeamType team) => GetCheckpointsCount(team);

    public Dictionary<TeamType, int> GetTeamsProgress()
    {
        var progress = new Dictionary<TeamType, int>();
        foreach (var team in EnumUtils.Values<TeamType>())
        {
            progress[team] = GetCheckpointsCount(team);
        }
        return progress;
    }

    /// <summary>The team with strictly the most points, walking Unknown, Red, Blue: ties go to the first met.</summary>
    public TeamType GetLeadingTeamType()
    {
        var leader = TeamType.Unknown;
        int best = 0;
        foreach (var team in EnumUtils.Values<TeamType>())
        {
            int count = GetCheckpointsCount(team);
            if (count > best)
            {
                best = count;
                leader = team;
            }
        }
        return leader;
    }

    /// <summary>Blue when Red holds nothing, Red when Blue holds nothing, else Unknown (the match goes on).</summary>
    public TeamType GetWinnerWhoCapturedAllPoints()
    {
        int r = GetPointsCapturedByTeamCount(TeamType.Red);
        int b = GetPointsCapturedByTeamCount(TeamType.Blue);
        if (r == 0)
        {
            return TeamType.Blue;
        }
        return b == 0 ? TeamType.Red : TeamType.Unknown;
    }

    public IEnumerable<Character> GetAllEnemiesOf(Character character)
    {
        foreach (var c in characters)
        {
            if (c.Data.Team != character.Data.Team)
            {
                yield return c;
            }
        }
    }

    public int GetAndRemoveSpawnPointIdFor(TeamType team)
    {
        var list = team == TeamType.Red ? redFreeSpawnPoints : blueFreeSpawnPoints;
        int id = list[0];
        list.RemoveAt(0);
        return id;
    }

    // Replaces the singleton's registration: the instance is found by search.
    protected override void Awake()
    {
        MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnFinishCapturingCheckpoint);
        timer = GameSettings.Instance.GameTimer;
        var preset = UAPreset.Instance;
        Prefab? template;
        if (preset.SelectedLevel == -1)
        {
            template = Levels.Instance.GetRandomLevelPrefab();
            LevelPosition = template is null ? -1 : Levels.Instance.PositionOf(template);
        }
        else
        {
            template = Levels.Instance.GetLevelPrefab(preset.SelectedLevel);
            LevelPosition = preset.SelectedLevel;
            preset.SelectedLevel = -1;
        }
        level = template!.Instantiate().GetComponent<Level>()
            ?? throw new InvalidOperationException($"Level template '{template.Name}' has no Level component at its root.");
    }

    protected override void Start()
    {
        var settings = GameSettings.Instance;
        CommonEvents.SendLevelStart(level.levelNumber, 0);

        var spawns = level.SpawnPoints;
        foreach (var spawn in spawns)
        {
            var point = spawn.KitSpawnPoint;
            SpawnPointManager.AddSpawnPoint(point);
            (spawn.Team == TeamType.Red ? redFreeSpawnPoints : blueFreeSpawnPoints).Add(point.Grouping);
        }
        redFreeSpawnPoints.Shuffle();
        blueFreeSpawnPoints.Shuffle();

        var names = settings.GetRandomNames(spawns.Count);
        for (int i = 0; i < spawns.Count; i++)
        {
            var spawn = spawns[i];
            bool isUser = Player == null && spawn.Team == TeamType.Blue;
            var template = (isUser ? settings.PlayerPrefab : settings.BotPrefab)
                ?? throw new InvalidOperationException("The game settings name no bot or player template.");
            var data = new CharacterData
            {
                Team = spawn.Team,
                Name = isUser ? GameState.playerName ?? string.Empty : names[i],
                Country = settings.GetRandomFlagName() ?? string.Empty,
                IsUserPlayer = isUser,
            };
            int grouping = GetAndRemoveSpawnPointIdFor(data.Team);
            var character = spawn.DoSpawn(this, template, data, grouping);
            if (isUser)
            {
                Player = character;
            }
            characters.Add(character);
        }

        RedTeam = characters.Where(c => !c.Data.IsUserPlayer && c.Controller.Team == TeamType.Red).ToList();
        foreach (var checkpoint in level.GetCapturableCheckpoints())
        {
            capturable.Add(checkpoint);
        }
        MessagesSystem.Send(this, new CheckPointsInitialized(capturable));
        MessagesSystem.Send(this, new GameStartMessage(this));
        Time.TargetFrameRate = MatchFrameRate;
        DebugOptions.Register(BulletPreset.Instance, BulletPreset.OptionsCategory);
    }

    protected override void Update()
    {
        if (!IsPlay || UAPreset.Instance.IsInfiniteTimeMatch)
        {
            return;
        }
        timer -= Durations.FromSeconds(Time.DeltaTime);
        if (timer < TimeSpan.Zero)
        {
            FinishMatch();
        }
    }

    // Replaces the singleton's destruction handler.
    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnFinishCapturingCheckpoint);
        // A controller gone before its first frame never registered the preset; reading Instance
        // here would load the asset just to find nothing to remove.
        if (BulletPreset.IsLoaded)
        {
            DebugOptions.Unregister(BulletPreset.Instance);
        }
    }

    public void FinishMatch()
    {
        IsPlay = false;
        timer = TimeSpan.Zero;
        MessagesSystem.Send(this, new GameEndMessage(this));
        CalculateResult();
        int seconds = (int)GameSettings.Instance.GameTimer.TotalSeconds;
        var result = GameState.winningTeamType == TeamType.Blue ? CommonEvents.LevelResult.Complete : CommonEvents.LevelResult.Fail;
        CommonEvents.SendLevelFinish(level.levelNumber, seconds, result, 0);
        SceneManager.LoadScene(ResultScene);
    }

    public void CalculateResult()
    {
        GameState.winningTeamType = GetLeadingTeamType();
        var winners = characters.Select(c => c.Data).Where(d => d.Team == GameState.winningTeamType).ToList();
        // A stable ascending sort then a reversal: among equal kills the later spawned comes first.
        var ordered = winners.OrderBy(d => d.KillCount).ToList();
        ordered.Reverse();
        GameState.SetTopPlayers(ordered);
    }

    public void OnFinishCapturingCheckpoint(object? sender, FinishCapturingCheckpointMessage msg)
    {
        MessagesSystem.Send(this, new TeamsProgressChangedMessage(GetTeamsProgress(), CheckpointsCount));
        if (GetWinnerWhoCapturedAllPoints() != TeamType.Unknown)
        {
            FinishMatch();
        }
    }
}
