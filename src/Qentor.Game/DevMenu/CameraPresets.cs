using System.Globalization;

namespace DevMenu;

/// <summary>A stored camera placement.</summary>
public sealed class CameraPreset
{
    public Vector3 position;

    /// <summary>Orientation as Euler angles in degrees.</summary>
    public Vector3 rotation;

    public bool isOrthographic;

    /// <summary>Orthographic size when orthographic, else vertical field of view in degrees.</summary>
    public float cameraSize;

    /// <summary>Display name; may be empty.</summary>
    public string alias = string.Empty;
}

/// <summary>
/// The stored camera placements, in saving order. Loaded from the resources as
/// "StaticCameraPresetsStorage"; without one an empty storage lives in memory. Nothing writes it to disk.
/// </summary>
public sealed class StaticCameraPresetsStorage : ScriptableObject
{
    private static StaticCameraPresetsStorage? instance;

    [SerializeField] private List<CameraPreset> cameraPresets = new();

    public List<CameraPreset> CameraPresets => cameraPresets;

    public static StaticCameraPresetsStorage Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }
            instance = Resources.Load<StaticCameraPresetsStorage>(nameof(StaticCameraPresetsStorage)) ?? new StaticCameraPresetsStorage { Name = nameof(StaticCameraPresetsStorage) };
            return instance;
        }
    }

    /// <summary>Drops the cached storage so the next read loads it again.</summary>
    internal static void Unload() => instance = null;
}

/// <summary>Saves the placement of the camera on the same object into the shared preset storage.</summary>
public sealed class StaticCameraPresets : MonoBehaviour
{
    private static readonly Action DoNothing = () => { };

    /// <summary>Alias for the next save.</summary>
    public string aliasEditor = string.Empty;

    /// <summary>Caption of the editor control that saves.</summary>
    public string save = "Save";

    /// <summary>Raised after each save; never empty.</summary>
    public event Action OnPresetSaved = DoNothing;

    /// <summary>Appends the camera's current placement under a unique alias.</summary>
    public void Save()
    {
        var camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no camera to save.");
        StaticCameraPresetsStorage.Instance.CameraPresets.Add(new CameraPreset
        {
            position = Transform.Position,
            rotation = Transform.EulerAngles,
            isOrthographic = camera.Orthographic,
            cameraSize = camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView,
            alias = MakeUniqueNonEmptyAlias(aliasEditor),
        });
        OnPresetSaved();
    }

    /// <summary>
    /// The alias, or "alias n" when it clashes. Only the clashing alias's last character is read as the
    /// counter, so counting past 9 starts again at 1.
    /// </summary>
    public static string MakeUniqueNonEmptyAlias(string alias)
    {
        if (string.IsNullOrEmpty(alias))
        {
            return alias ?? string.Empty;
        }
        var result = alias;
        foreach (var preset in StaticCameraPresetsStorage.Instance.CameraPresets)
        {
            if (preset.alias == result)
            {
                char last = result[^1];
                int n = char.IsAsciiDigit(last) ? last - '0' : 0;
                result = string.Format(CultureInfo.InvariantCulture, "{0} {1}", alias, n + 1);
            }
        }
        return result;
    }
}

/// <summary>
/// The menu's camera view: finds the scene's cameras, changes the chosen one's size or field of view,
/// moves it along its view axis from where it was when chosen, and applies stored presets to it.
/// </summary>
public sealed class UICameraUtilsWidget : MonoBehaviour
{
    public Dropdown? cameraDropdown;
    public Button? enumerateCamerasButton;
    public Dropdown? presetsDropdown;
    public Button? applyPresetButton;
    public Slider? cameraSizeSlider;
    public Slider? cameraDistanceSlider;
    public Label? cameraSizeLabel;
    public Label? cameraDistanceLabel;

    private readonly List<Camera> cameras = new();
    private readonly List<StaticCameraPresets> watched = new();
    private int selectedCamera = -1;
    private int selectedPreset = -1;
    private Vector3 originalPosition;

    public IReadOnlyList<Camera> Cameras => cameras;

    public int SelectedCamera => selectedCamera;

    public int SelectedPreset => selectedPreset;

    private static List<CameraPreset> Presets => StaticCameraPresetsStorage.Instance.CameraPresets;

    /// <summary>Attaches the controls and hides everything but the camera list and its button.</summary>
    public void Init()
    {
        enumerateCamerasButton?.OnClick.AddListener(EnumerateCameras);
        cameraDropdown?.OnValueChanged.AddListener(SelectCamera);
        cameraSizeSlider?.OnValueChanged.AddListener(OnSizeChanged);
        cameraDistanceSlider?.OnValueChanged.AddListener(OnDistanceChanged);
        applyPresetButton?.OnClick.AddListener(ApplyPreset);
        presetsDropdown?.OnValueChanged.AddListener(OnPresetChosen);
        FillPresets();
        ShowCameraControls(false);
    }

    /// <summary>Lists every active camera and selects the first; the list shows only when one was found.</summary>
    public void EnumerateCameras()
    {
        Unwatch();
        cameras.Clear();
        cameras.AddRange(FindObjectsOfType<Camera>().Where(c => c.Enabled));
        cameraDropdown?.GameObject.SetActive(cameras.Count > 0);
        if (cameras.Count == 0)
        {
            return;
        }
        if (cameraDropdown is not null)
        {
            cameraDropdown.ClearOptions();
            cameraDropdown.AddOptions(cameras.Select(c => c.GameObject.Name));
            cameraDropdown.SetValueWithoutNotify(0);
        }
        foreach (var camera in cameras)
        {
            if (camera.GetComponent<StaticCameraPresets>() is { } saver)
            {
                saver.OnPresetSaved += OnPresetSaved;
                watched.Add(saver);
            }
        }
        SelectCamera(0);
    }

    /// <summary>Chooses a camera: records its position and shows its size and a zero distance.</summary>
    public void SelectCamera(int index)
    {
        if (index < 0 || index >= cameras.Count)
        {
            return;
        }
        selectedCamera = index;
        var camera = cameras[index];
        originalPosition = camera.Transform.Position;
        ShowCameraControls(true);
        FillPresets();
        float size = camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;
        cameraSizeSlider?.SetValueWithoutNotify(size);
        if (cameraSizeLabel is not null) cameraSizeLabel.Text = size.ToString("F1", CultureInfo.InvariantCulture);
        cameraDistanceSlider?.SetValueWithoutNotify(0f);
        if (cameraDistanceLabel is not null) cameraDistanceLabel.Text = "0";
        ShowPresetControls();
    }

    /// <summary>Applies the chosen preset to the chosen camera; before any choice, the first listed one.</summary>
    public void ApplyPreset()
    {
        var camera = Selected;
        int index = selectedPreset < 0 ? 0 : selectedPreset;
        if (camera is null || index >= Presets.Count)
        {
            return;
        }
        var preset = Presets[index];
        camera.Orthographic = preset.isOrthographic;
        if (preset.isOrthographic) camera.OrthographicSize = preset.cameraSize;
        else camera.FieldOfView = preset.cameraSize;
        camera.Transform.Position = preset.position;
        camera.Transform.EulerAngles = preset.rotation;
    }

    protected override void OnDestroy()
    {
        enumerateCamerasButton?.OnClick.RemoveListener(EnumerateCameras);
        cameraDropdown?.OnValueChanged.RemoveListener(SelectCamera);
        cameraSizeSlider?.OnValueChanged.RemoveListener(OnSizeChanged);
        cameraDistanceSlider?.OnValueChanged.RemoveListener(OnDistanceChanged);
        applyPresetButton?.OnClick.RemoveListener(ApplyPreset);
        presetsDropdown?.OnValueChanged.RemoveListener(OnPresetChosen);
        Unwatch();
    }

    private Camera? Selected => selectedCamera >= 0 && selectedCamera < cameras.Count && cameras[selectedCamera] ? cameras[selectedCamera] : null;

    private void OnSizeChanged(float v)
    {
        if (cameraSizeLabel is not null) cameraSizeLabel.Text = v.ToString("F1", CultureInfo.InvariantCulture);
        if (Selected is not { } camera) return;
        if (camera.Orthographic) camera.OrthographicSize = v;
        else camera.FieldOfView = v;
    }

    private void OnDistanceChanged(float v)
    {
        if (cameraDistanceLabel is not null) cameraDistanceLabel.Text = v.ToString("F1", CultureInfo.InvariantCulture);
        if (Selected is { } camera) camera.Transform.Position = originalPosition + camera.Transform.Forward * v;
    }

    private void OnPresetChosen(int index) => selectedPreset = index;

    private void OnPresetSaved()
    {
        FillPresets();
        ShowPresetControls();
    }

    private void FillPresets()
    {
        if (presetsDropdown is null || Presets.Count == 0)
        {
            return;
        }
        presetsDropdown.ClearOptions();
        presetsDropdown.AddOptions(Presets.Select((p, i) => string.IsNullOrEmpty(p.alias) ? string.Format(CultureInfo.InvariantCulture, "Preset #{0}", i + 1) : p.alias));
    }

    private void ShowCameraControls(bool shown)
    {
        presetsDropdown?.GameObject.SetActive(shown);
        applyPresetButton?.GameObject.SetActive(shown);
        cameraSizeSlider?.GameObject.SetActive(shown);
        cameraDistanceSlider?.GameObject.SetActive(shown);
        cameraSizeLabel?.GameObject.SetActive(shown);
        cameraDistanceLabel?.GameObject.SetActive(shown);
    }

    private void ShowPresetControls()
    {
        bool any = Presets.Count > 0;
        presetsDropdown?.GameObject.SetActive(any);
        applyPresetButton?.GameObject.SetActive(any);
    }

    private void Unwatch()
    {
        foreach (var saver in watched)
        {
            if (saver) saver.OnPresetSaved -= OnPresetSaved;
        }
        watched.Clear();
    }
}
