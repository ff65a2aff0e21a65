using System.Globalization;

namespace Qentor.Game.Menus;

/// <summary>
/// The player's options over whatever screen is showing: look, sound, graphics and window. Every change
/// goes straight into <see cref="UserSettings"/>, whose <see cref="UserSettings.Changed"/> lets each service
/// apply it live; closing writes the preferences file. One at a time; it lives in the current scene.
/// </summary>
public sealed class SettingsScreen : MonoBehaviour
{
    public const int SortingOrder = 400;
    public const float PanelWidth = 1000f;

    /// <summary>Frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 240, 0];

    /// <summary>What the field of view shows while the player has not picked one: the game's own tuning holds.</summary>
    public const string GameDefaultCaption = "Game default";

    // The field of view slider's first notch, one below the smallest angle, is "Game default".
    private const float GameDefaultFieldOfView = UserSettings.MinFieldOfView - 1f;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static SettingsScreen? current;

    /// <summary>The open screen, or null.</summary>
    public static SettingsScreen? Current => current is { } s && s ? s : null;

    public static bool IsOpen => Current is not null;

    /// <summary>Raised after the screen closed (Back, Escape, or the scene it was in went away).</summary>
    public static event Action? Closed;

    public RectTransform Panel { get; private set; } = null!;

    public Button[] Difficulty { get; private set; } = null!;

    public Slider LookSensitivity { get; private set; } = null!;

    public Toggle InvertY { get; private set; } = null!;

    public Slider FieldOfView { get; private set; } = null!;

    public IReadOnlyDictionary<VolumeGroup, Slider> Volumes { get; private set; } = null!;

    public Button[] Quality { get; private set; } = null!;

    public Slider RenderScale { get; private set; } = null!;

    public Toggle Fullscreen { get; private set; } = null!;

    public Button[] FrameCap { get; private set; } = null!;

    public Toggle ShowFrameRate { get; private set; } = null!;

    public Button Back { get; private set; } = null!;

    /// <summary>Opens the screen (or gives the one already open).</summary>
    public static SettingsScreen Open()
    {
        if (Current is { } open)
        {
            return open;
        }
        if (EventSystem.Current is null)
        {
            UiBuild.EventSystem();
        }
        var canvas = UiBuild.Canvas("Settings Canvas", SortingOrder);
        UiBuild.Cover(canvas.Transform, "Dim", MenuWidgets.DimColor);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        screen.Build(canvas.Transform);
        current = screen;
        return screen;
    }

    /// <summary>Writes the preferences and takes the screen away.</summary>
    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }
        UserSettings.Save();
        Destroy(GameObject);
        if (current == this)
        {
            current = null;
        }
        Closed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
            Closed?.Invoke();
        }
    }

    private void Build(Transform canvas)
    {
        const float left = 40f, top = 120f, width = PanelWidth - 80f;
        const float height = top + 13 * MenuWidgets.RowHeight + 140f;
        var panel = UiBuild.Panel(canvas, "Settings", Center, Vector2.Zero, new Vector2(PanelWidth, height), new Color(0.07f, 0.09f, 0.14f, 0.97f));
        Panel = panel.RectTransform;
        var p = panel.Transform;
        UiBuild.Label(p, "Title", "Settings", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(width, 90f), 64f, Color.White).RectTransform.Pivot = new Vector2(0.5f, 1f);

        int row = 0;
        RectTransform Next(string name, string caption) => MenuWidgets.Row(p, name, caption, left, top + row++ * MenuWidgets.RowHeight, width);

        // Bots of both teams play by the chosen tuning from the next match on.
        var difficulties = Enum.GetValues<Difficulty>();
        Difficulty = MenuWidgets.Choices(Next("Difficulty", "Difficulty"), difficulties.Select(d => d.ToString()).ToArray(), Array.IndexOf(difficulties, UserSettings.Difficulty),
            i => UserSettings.Difficulty = difficulties[i]);
        LookSensitivity = MenuWidgets.Slider(Next("Sensitivity", "Look sensitivity"), UserSettings.MinSensitivity, UserSettings.MaxSensitivity,
            UserSettings.LookSensitivity, false, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        LookSensitivity.OnValueChanged.AddListener(v => UserSettings.LookSensitivity = MathF.Round(v * 20f) / 20f);
        InvertY = MenuWidgets.Toggle(Next("InvertY", "Invert Y"), UserSettings.InvertY);
        InvertY.OnValueChanged.AddListener(v => UserSettings.InvertY = v);
        FieldOfView = MenuWidgets.Slider(Next("FieldOfView", "Field of view"), GameDefaultFieldOfView, UserSettings.MaxFieldOfView,
            UserSettings.FieldOfView ?? GameDefaultFieldOfView, true, v => v < UserSettings.MinFieldOfView ? GameDefaultCaption : v.ToString("0", CultureInfo.InvariantCulture) + "°");
        FieldOfView.OnValueChanged.AddListener(v => UserSettings.FieldOfView = v < UserSettings.MinFieldOfView ? null : v);

        var volumes = new Dictionary<VolumeGroup, Slider>();
        foreach (var group in Enum.GetValues<VolumeGroup>())
        {
            var slider = MenuWidgets.Slider(Next("Volume " + group, VolumeCaption(group)), 0f, 1f, UserSettings.GetVolume(group), false, MenuWidgets.Percent);
            slider.OnValueChanged.AddListener(v => UserSettings.SetVolume(group, MathF.Round(v * 100f) / 100f));
            volumes[group] = slider;
        }
        Volumes = volumes;

        var levels = Enum.GetValues<GraphicsQuality>();
        Quality = MenuWidgets.Choices(Next("Quality", "Quality"), levels.Select(q => q.ToString()).ToArray(), Array.IndexOf(levels, UserSettings.Quality),
            i => UserSettings.Quality = levels[i]);
        RenderScale = MenuWidgets.Slider(Next("RenderScale", "Render scale"), UserSettings.MinRenderScale, UserSettings.MaxRenderScale,
            UserSettings.RenderScale, false, MenuWidgets.Percent);
        RenderScale.OnValueChanged.AddListener(v => UserSettings.RenderScale = MathF.Round(v * 20f) / 20f);
        Fullscreen = MenuWidgets.Toggle(Next("Fullscreen", "Full screen"), UserSettings.Fullscreen);
        Fullscreen.OnValueChanged.AddListener(v => UserSettings.Fullscreen = v);
        FrameCap = MenuWidgets.Choices(Next("FrameCap", "Frame cap"), FrameCaps.Select(c => c == 0 ? "Off" : c.ToString(CultureInfo.InvariantCulture)).ToArray(),
            NearestCap(UserSettings.FrameCap), i => UserSettings.FrameCap = FrameCaps[i]);
        ShowFrameRate = MenuWidgets.Toggle(Next("ShowFrameRate", "Show frame rate"), UserSettings.ShowFrameRate);
        ShowFrameRate.OnValueChanged.AddListener(v => UserSettings.ShowFrameRate = v);

        Back = UiBuild.Button(p, "Back", "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(420f, 96f));
        Back.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        Back.OnClick.AddListener(Close);
    }

    private static string VolumeCaption(VolumeGroup group) => group switch
    {
        VolumeGroup.Master => "Master volume",
        VolumeGroup.Effects => "Effects volume",
        VolumeGroup.Interface => "Interface volume",
        _ => "Ambient volume",
    };

    // A cap typed into the preferences by hand shows as the nearest one offered (none for "no cap").
    private static int NearestCap(int cap)
    {
        if (cap == 0)
        {
            return FrameCaps.Length - 1;
        }
        int best = 0;
        for (int i = 1; i < FrameCaps.Length; i++)
        {
            if (FrameCaps[i] != 0 && Math.Abs(FrameCaps[i] - cap) < Math.Abs(FrameCaps[best] - cap))
            {
                best = i;
            }
        }
        return best;
    }
}
