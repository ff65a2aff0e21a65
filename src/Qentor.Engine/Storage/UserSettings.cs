namespace Qentor.Engine;

/// <summary>Rendering quality a player can choose; each level is a set of renderer options (shadow map, filtering, anti-aliasing, render scale).</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

/// <summary>Sound groups whose volumes a player sets; every played sound belongs to one.</summary>
public enum VolumeGroup
{
    Master,
    Effects,
    Interface,
    Ambient,
}

/// <summary>How hard the bots are; each level picks its own bot tuning, Regular being the game's own.</summary>
public enum Difficulty
{
    Recruit,
    Regular,
    Veteran,
}

/// <summary>
/// The player's options (look, sound, graphics, window), kept in <see cref="PlayerPrefs"/> under
/// "settings.*" keys. Reads clamp what the file holds to the allowed range, so a hand-edited
/// preferences file can never feed a service a value it cannot use. Setters store the value and
/// raise <see cref="Changed"/> so services apply it live; <see cref="Save"/> writes the file.
/// </summary>
public static class UserSettings
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 100f;
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;
    public const int MaxFrameCap = 500;
    public const int DefaultFrameCap = 60;

    private const string Prefix = "settings.";

    private const string FieldOfViewKey = "fieldOfViewChoice";
    private const string FieldOfViewChange = "fieldOfView";

    // Earlier builds kept the field of view under this key and read 60 when it was missing; watching
    // a replay wrote that 60 back without the player choosing it, so a stored 60 there is no choice.
    private const string OldFieldOfViewKey = "fieldOfView";
    private const float OldDefaultFieldOfView = 60f;

    /// <summary>Raised after any setting changes, with the key's short name (for example "volume.Effects").</summary>
    public static event Action<string>? Changed;

    /// <summary>Multiplies look speed; 1 is the game's tuning.</summary>
    public static float LookSensitivity
    {
        get => Clamp("lookSensitivity", 1f, MinSensitivity, MaxSensitivity);
        set => SetFloat("lookSensitivity", Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public static bool InvertY
    {
        get => PlayerPrefs.GetInt(Prefix + "invertY", 0) != 0;
        set => SetInt("invertY", value ? 1 : 0);
    }

    /// <summary>
    /// Vertical field of view the player chose for the view camera, in degrees; null is "Game default",
    /// the game's own tuning, which holds until the player picks a value. Setting null forgets the choice.
    /// </summary>
    public static float? FieldOfView
    {
        get
        {
            if (PlayerPrefs.HasKey(Prefix + FieldOfViewKey))
            {
                return Chosen(PlayerPrefs.GetFloat(Prefix + FieldOfViewKey, float.NaN));
            }
            float old = PlayerPrefs.GetFloat(Prefix + OldFieldOfViewKey, OldDefaultFieldOfView);
            return old == OldDefaultFieldOfView ? null : Chosen(old);
        }
        set
        {
            PlayerPrefs.DeleteKey(Prefix + OldFieldOfViewKey);
            if (value is { } v && float.IsFinite(v))
            {
                PlayerPrefs.SetFloat(Prefix + FieldOfViewKey, Math.Clamp(v, MinFieldOfView, MaxFieldOfView));
            }
            else
            {
                PlayerPrefs.DeleteKey(Prefix + FieldOfViewKey);
            }
            Changed?.Invoke(FieldOfViewChange);
        }
    }

    /// <summary>Volume of a group from 0 (silent) to 1 (full).</summary>
    public static float GetVolume(VolumeGroup group) => Clamp("volume." + group, 1f, 0f, 1f);

    public static void SetVolume(VolumeGroup group, float value) => SetFloat("volume." + group, Math.Clamp(value, 0f, 1f));

    public static GraphicsQuality Quality
    {
        get => Enum.TryParse<GraphicsQuality>(PlayerPrefs.GetString(Prefix + "quality", nameof(GraphicsQuality.Medium)), out var q)
            && Enum.IsDefined(q) ? q : GraphicsQuality.Medium;
        set => SetString("quality", value.ToString());
    }

    /// <summary>Share of the window's resolution the 3D scene is drawn at (the interface stays sharp).</summary>
    public static float RenderScale
    {
        get => Clamp("renderScale", 1f, MinRenderScale, MaxRenderScale);
        set => SetFloat("renderScale", Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    public static bool Fullscreen
    {
        get => PlayerPrefs.GetInt(Prefix + "fullscreen", 0) != 0;
        set => SetInt("fullscreen", value ? 1 : 0);
    }

    /// <summary>Frames a second the window aims for; 0 means no cap.</summary>
    public static int FrameCap
    {
        get => Math.Clamp(PlayerPrefs.GetInt(Prefix + "frameCap", DefaultFrameCap), 0, MaxFrameCap);
        set => SetInt("frameCap", Math.Clamp(value, 0, MaxFrameCap));
    }

    public static bool ShowFrameRate
    {
        get => PlayerPrefs.GetInt(Prefix + "showFps", 0) != 0;
        set => SetInt("showFps", value ? 1 : 0);
    }

    public static Difficulty Difficulty
    {
        get => Enum.TryParse<Difficulty>(PlayerPrefs.GetString(Prefix + "difficulty", nameof(Difficulty.Regular)), out var d)
            && Enum.IsDefined(d) && !int.TryParse(PlayerPrefs.GetString(Prefix + "difficulty", string.Empty), out _) ? d : Difficulty.Regular;
        set => SetString("difficulty", value.ToString());
    }

    /// <summary>Writes the preferences file (atomically).</summary>
    public static void Save() => PlayerPrefs.Save();

    /// <summary>
    /// Holds the preferences (<see cref="PlayerPrefs.Hold"/>); releasing puts every setting back and
    /// raises <see cref="Changed"/> for each one that had changed, so services apply the player's own again.
    /// </summary>
    public static IDisposable Hold() => PlayerPrefs.Hold(keys =>
    {
        foreach (string key in keys)
        {
            if (key.StartsWith(Prefix, StringComparison.Ordinal))
            {
                string name = key[Prefix.Length..];
                Changed?.Invoke(name is FieldOfViewKey or OldFieldOfViewKey ? FieldOfViewChange : name);
            }
        }
    });

    private static float? Chosen(float stored) => float.IsFinite(stored) ? Math.Clamp(stored, MinFieldOfView, MaxFieldOfView) : null;

    private static float Clamp(string key, float fallback, float min, float max)
    {
        float v = PlayerPrefs.GetFloat(Prefix + key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
    }

    private static void SetFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(Prefix + key, value);
        Changed?.Invoke(key);
    }

    private static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(Prefix + key, value);
        Changed?.Invoke(key);
    }

    private static void SetString(string key, string value)
    {
        PlayerPrefs.SetString(Prefix + key, value);
        Changed?.Invoke(key);
    }
}
