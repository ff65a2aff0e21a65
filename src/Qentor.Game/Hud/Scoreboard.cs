/*
 * Shows the match's score table while Tab is held and the pause menu is closed. Build creates a
 * fixed pool of rows under a hidden panel, and Update calls Refresh to copy the current match
 * lines into them before the panel appears. The component lives on the canvas, outside the panel
 * it switches, so it keeps polling the key while the board is hidden. Row order comes from
 * MatchSummary as it stands; nothing is sorted here.
 */
using System.Globalization;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// Every fighter's kills and deaths while Tab is held, Blue above Red, the user's own line highlighted.
/// Built once with room for <see cref="MaxLines"/> lines; it reads the match's <see cref="MatchSummary"/>.
/// </summary>
public sealed class Scoreboard : MonoBehaviour
{
    public const int MaxLines = 16;
    public const float LineHeight = 44f;
    public const float Width = 860f;

    private static readonly Color UserBar = new(0f, 0.792f, 0.357f, 0.28f);

    // The team colours lightened a little, to read on the dark board.
    private static readonly Color BlueName = Color.Lerp(TeamColor.Blue, Color.White, 0.35f);
    private static readonly Color RedName = Color.Lerp(TeamColor.Red, Color.White, 0.25f);

    public GameObject content = null!;
    public RectTransform panel = null!;
    /// <summary>
    /// Pool filled once by Build; a row's index is the index of the match line it shows, and spare
    /// rows are deactivated, not removed.
    /// </summary>
    private readonly List<(GameObject Row, Image Bar, Label Name, Label Kills, Label Deaths)> rows = new();

    /// <summary>
    /// The board that woke last, or null once that one is destroyed.
    /// </summary>
    public static Scoreboard? Current { get; private set; }

    public bool Shown => content.ActiveSelf;

    public static Scoreboard Build()
    {
        var canvas = UiBuild.Canvas("Scoreboard Canvas", HudComforts.ScoreboardOrder);
        var board = canvas.GameObject.AddComponent<Scoreboard>();
        var panel = UiBuild.Panel(canvas.Transform, "Scoreboard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, 120f + MaxLines * LineHeight), new Color(0.04f, 0.06f, 0.1f, 0.9f));
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<ClearOfHud>();
        var p = panel.Transform;
        var top = new Vector2(0f, 1f);
        Header(p, "Name", "Fighter", 40f, 470f, TextAnchor.MiddleLeft);
        Header(p, "Kills", "Kills", 520f, 140f, TextAnchor.MiddleCenter);
        Header(p, "Deaths", "Deaths", 680f, 140f, TextAnchor.MiddleCenter);
        for (int i = 0; i < MaxLines; i++)
        {
            // Rows start 80 below the panel's top and step by 44, so the sixteenth begins at 740
            // and ends at 784. Columns inside a row sit 20 left of their headers' x because the
            // row itself is inset by 20: kills at 500 match the header at 520.
            var row = UiBuild.Rect(p, "Line " + (i + 1), top, new Vector2(20f, -80f - i * LineHeight), new Vector2(Width - 40f, LineHeight));
            var bar = UiBuild.Cover(row.Transform, "Highlight", UserBar);
            bar.RaycastTarget = false;
            var name = UiBuild.Label(row.Transform, "Name", string.Empty, top, new Vector2(20f, 0f), new Vector2(470f, LineHeight), 30f, Color.White, TextAnchor.MiddleLeft);
            var kills = UiBuild.Label(row.Transform, "Kills", string.Empty, top, new Vector2(500f, 0f), new Vector2(140f, LineHeight), 30f, Color.White);
            var deaths = UiBuild.Label(row.Transform, "Deaths", string.Empty, top, new Vector2(660f, 0f), new Vector2(140f, LineHeight), 30f, Color.White);
            board.rows.Add((row.GameObject, bar, name, kills, deaths));
        }
        board.panel = panel.RectTransform;
        board.content = panel.GameObject;
        panel.GameObject.SetActive(false);
        return board;
    }

    /// <summary>Fills the lines from the match (also while hidden, for tests and the first frame shown).</summary>
    public void Refresh()
    {
        // Without a match the list is empty, so the rows are all switched off. Lines past MaxLines
        // are dropped.
        var lines = MatchSummary.Current?.Lines() ?? [];
        int n = Math.Min(lines.Count, MaxLines);
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, bar, name, kills, deaths) = rows[i];
            bool used = i < n;
            if (row.ActiveSelf != used)
            {
                row.SetActive(used);
            }
            if (!used)
            {
                continue;
            }
            var line = lines[i];
            // The user's line always says whose it is: "Ann" becomes "Ann (you)", while the
            // placeholder name "?" becomes plain "You". Other fighters keep their name, even "?".
            name.Text = !line.IsUser ? line.Name : line.Name == "?" ? "You" : line.Name + " (you)";
            // The user's colour outranks the team's, and any team but Red gets the Blue shade.
            name.Color = line.IsUser ? TeamColor.User : line.Team == TeamType.Red ? RedName : BlueName;
            kills.Text = line.Kills.ToString(CultureInfo.InvariantCulture);
            deaths.Text = line.Deaths.ToString(CultureInfo.InvariantCulture);
            bar.Enabled = line.IsUser;
        }
        // The panel shrinks to the lines it shows.
        panel.SizeDelta = new Vector2(Width, 100f + n * LineHeight);
    }

    /// <summary>The line objects shown now, in order (for tests).</summary>
    public IEnumerable<(string Name, string Kills, string Deaths, bool Highlighted)> ShownLines()
        => rows.Where(r => r.Row.ActiveSelf).Select(r => (r.Name.Text, r.Kills.Text, r.Deaths.Text, r.Bar.Enabled));

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        // A board destroyed after a newer one has woken must not clear the newer one's reference.
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        bool show = Input.GetKey(KeyCode.Tab) && !PauseMenu.IsOpen;
        if (show)
        {
            // Filled before the panel is activated, so the first visible frame has current
            // figures.
            Refresh();
        }
        if (content.ActiveSelf != show)
        {
            content.SetActive(show);
        }
    }

    private static void Header(Transform panel, string name, string text, float x, float width, TextAnchor alignment)
        => UiBuild.Label(panel, name, text, new Vector2(0f, 1f), new Vector2(x, -24f), new Vector2(width, 50f), 30f, new Color(0.7f, 0.75f, 0.85f), alignment);
}
