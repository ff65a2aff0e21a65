namespace DevMenu;

/// <summary>
/// The developer menu's root canvas: opens the panel from the floating button, a four-finger release or
/// F1 on a keyboard, closes it from the panel's close button or F1, and follows the pages' opacity and
/// button-visibility requests. One instance lives in the current scene.
/// </summary>
public sealed class DevCanvas : MonoBehaviour
{
    /// <summary>Resource name of the canvas template.</summary>
    public const string ResourcePath = "DevCanvas";

    /// <summary>The key that opens and closes the menu on a desktop.</summary>
    public const KeyCode ToggleKey = KeyCode.F1;

    private static Prefab? template;
    private static DevCanvas? instance;

    private readonly List<BaseDevContent> pages = new();

    public DraggableButton? buttonDevMenu;
    public DevMenu? devMenu;
    public Prefab? eventSystemTemplate;

    /// <summary>Raised with the panel's open state each time it opens or closes.</summary>
    public static event Action<bool>? OnDevContentEnable;

    /// <summary>The live canvas, built from the "DevCanvas" template when there is none.</summary>
    public static DevCanvas Instance
    {
        get
        {
            if (instance is not null && instance)
            {
                return instance;
            }
            template ??= Resources.Load<Prefab>(ResourcePath)
                ?? throw new InvalidOperationException($"No resource named '{ResourcePath}': register the developer menu's canvas template first.");
            instance = template.Instantiate().GetComponent<DevCanvas>()
                ?? throw new InvalidOperationException($"The '{ResourcePath}' template has no {nameof(DevCanvas)} on its root.");
            return instance;
        }
    }

    /// <summary>Whether a live canvas exists, without creating one.</summary>
    public static bool Exists => instance is not null && instance;

    /// <summary>The panel.</summary>
    public DevMenu DevMenu => devMenu ?? throw new InvalidOperationException("The developer canvas has no panel.");

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => devMenu is not null && devMenu.GameObject.ActiveSelf;

    protected override void Awake()
    {
        instance = this;
        if (buttonDevMenu is not null) buttonDevMenu.OnClick += Open;
        if (devMenu is not null) devMenu.OnClose += Close;
        BaseDevContent.OnChangeDebugButtonVisibility += ChangeButtonVisibility;
        BaseDevContent.OnChangeMenuOpacity += ChangeOpacity;
        if (eventSystemTemplate is not null && EventSystem.Current is null && FindObjectOfType<EventSystem>() is null)
        {
            eventSystemTemplate.Instantiate(Transform);
        }
    }

    protected override void OnDestroy()
    {
        if (buttonDevMenu is not null) buttonDevMenu.OnClick -= Open;
        if (devMenu is not null) devMenu.OnClose -= Close;
        BaseDevContent.OnChangeDebugButtonVisibility -= ChangeButtonVisibility;
        BaseDevContent.OnChangeMenuOpacity -= ChangeOpacity;
        if (ReferenceEquals(instance, this)) instance = null;
        foreach (var page in pages)
        {
            page.Detach();
        }
        pages.Clear();
    }

    /// <summary>Remembers a page built into this canvas so it can be detached with it.</summary>
    internal void Track(BaseDevContent page)
    {
        if (!pages.Contains(page)) pages.Add(page);
    }

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            ChangeDevMenuVisibility(!IsOpen);
            return;
        }
        if (!IsOpen && FourFingersReleased())
        {
            ChangeDevMenuVisibility(true);
        }
    }

    /// <summary>Shows the panel and hides the floating button (or the reverse), then tells every page.</summary>
    public void ChangeDevMenuVisibility(bool visible)
    {
        devMenu?.GameObject.SetActive(visible);
        buttonDevMenu?.GameObject.SetActive(!visible);
        OnDevContentEnable?.Invoke(visible);
    }

    private static bool FourFingersReleased()
    {
        if (Input.TouchCount != 4) return false;
        for (int i = 0; i < 4; i++)
        {
            if (Input.GetTouch(i).Phase != TouchPhase.Ended) return false;
        }
        return true;
    }

    private void Open() => ChangeDevMenuVisibility(true);

    private void Close() => ChangeDevMenuVisibility(false);

    private void ChangeButtonVisibility(bool visible)
    {
        if (buttonDevMenu is null) return;
        if (visible) buttonDevMenu.ShowImage();
        else buttonDevMenu.HideImage();
    }

    private void ChangeOpacity(float value)
    {
        if (devMenu is not null) devMenu.Opacity = value;
    }

    internal static void ForgetTemplate() => template = null;
}

/// <summary>Builds developer-menu pages into the one menu canvas.</summary>
public static class DevMenuManager
{
    /// <summary>
    /// Creates the canvas if needed and appends one view per widget of the page, in order. A null entry or
    /// a widget kind the menu cannot show stops the build with <see cref="NotImplementedException"/>;
    /// views built before it stay.
    /// </summary>
    public static void Initialize(BaseDevContent baseDevContent)
    {
        var canvas = DevCanvas.Instance;
        canvas.Track(baseDevContent);
        var menu = canvas.DevMenu;
        for (int i = 0; i < baseDevContent.Widgets.Count; i++)
        {
            switch (baseDevContent.Widgets[i])
            {
                case ButtonWidget w: menu.AddButton(w); break;
                case ColorWidget w: menu.AddColor(w); break;
                case InputWidget w: menu.AddInputField(w); break;
                case SwitchWidget w: menu.AddSwitcher(w); break;
                case TumblerWidget w: menu.AddTumbler(w); break;
                case SeparatorWidget w: menu.AddSeparator(w); break;
                case SliderWidget w: menu.AddSlider(w); break;
                case StaticCameraPresetWidget w: menu.AddCameraPreset(w); break;
                case ColorSchemeWidget w: menu.AddColorScheme(w); break;
                case DropdownWidget w: menu.AddDropdown(w); break;
                case RadioButtonsWidget w: menu.AddRadioButtons(w); break;
                case null: throw new NotImplementedException($"Widget {i} of {baseDevContent.GetType().Name} is empty.");
                case var other: throw new NotImplementedException($"The developer menu cannot show a {other.GetType().Name} (widget {i} of {baseDevContent.GetType().Name}).");
            }
        }
    }

    /// <summary>Closes the panel, creating the canvas first if there is none.</summary>
    public static void HideDevMenu() => DevCanvas.Instance.ChangeDevMenuVisibility(false);
}
