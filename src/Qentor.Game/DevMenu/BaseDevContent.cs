namespace DevMenu;

/// <summary>
/// A developer-menu page: a plain object that declares, in order, the widgets it wants. Every page
/// starts with the menu-opacity slider. Each add operation appends one widget and returns the page.
/// </summary>
public class BaseDevContent
{
    private readonly List<Widget> widgets;

    public BaseDevContent()
    {
        widgets = new List<Widget>();
        AddSlider("Прозрачность меню", 0f, 0f, 1f, ChangeMenuOpacity);
        DevCanvas.OnDevContentEnable += DevCanvas_OnDevContentEnable;
    }

    ~BaseDevContent()
    {
        Detach();
    }

    /// <summary>
    /// Stops following the menu's open state. The canvas calls it for every page built into it when the
    /// canvas is destroyed, so pages of a finished scene do not stay alive through the class-wide event.
    /// </summary>
    public void Detach() => DevCanvas.OnDevContentEnable -= DevCanvas_OnDevContentEnable;

    /// <summary>Raised by the opacity slider with the panel background's new alpha.</summary>
    public static event Action<float>? OnChangeMenuOpacity;

    /// <summary>Shows (true) or hides the floating button's image; the canvas listens, nothing here raises it.</summary>
    public static event Action<bool>? OnChangeDebugButtonVisibility;

    /// <summary>The page's widgets in the order they were added.</summary>
    public IReadOnlyList<Widget> Widgets => widgets;

    /// <summary>Raises <see cref="OnChangeDebugButtonVisibility"/> for pages that want to hide the floating button.</summary>
    protected static void ChangeDebugButtonVisibility(bool visible) => OnChangeDebugButtonVisibility?.Invoke(visible);

    public virtual void ChangeMenuOpacity(float value) => OnChangeMenuOpacity?.Invoke(value);

    /// <summary>Called each time the menu opens (true) or closes (false).</summary>
    public virtual void DevCanvas_OnDevContentEnable(bool isShowing)
    {
    }

    /// <summary>
    /// The view component of type T of the widget named <paramref name="widgetInstanceName"/>; null when
    /// no widget has the name or its view is not built yet.
    /// </summary>
    public T? GetWidget<T>(string widgetInstanceName) where T : class
    {
        var widget = widgets.FirstOrDefault(w => w.InstanceName == widgetInstanceName);
        return widget?.InstantiatedWidget is { } view && view ? view.GetComponent<T>() : null;
    }

    public BaseDevContent AddButtonWidget(string label, string text, Action onClick) => Add(new ButtonWidget(label, text, onClick));

    public BaseDevContent AddColorWidget(string label, Color currentColor, Action<Color>? onChange) => Add(new ColorWidget(label, currentColor, onChange));

    public BaseDevContent AddDropdownWidget(string label, string[] options, Action<int>? onChange, int selected, string widgetName)
        => Add(new DropdownWidget(label, options, onChange, selected, widgetName));

    public BaseDevContent AddRadiobuttonsWidget(string label, string[] options, Action<int>? onChange, int selected)
        => Add(new RadioButtonsWidget(label, options, onChange, selected));

    public BaseDevContent AddColorSchemeWidget(Action<Color, int>? onChange) => Add(new ColorSchemeWidget(onChange));

    public BaseDevContent AddStaticCameraPresetsWidget() => Add(new StaticCameraPresetWidget());

    public BaseDevContent AddInputWidget(string label, Action<string>? setValue) => Add(new InputWidget(label, setValue));

    public BaseDevContent AddInputIntWidget(string label, Action<int>? setValue) => Add(new InputIntWidget(label, setValue));

    public BaseDevContent AddInputFloatWidget(string label, Action<float>? setValue) => Add(new InputFloatWidget(label, setValue));

    public BaseDevContent AddSwitchWidget(string label, string[] items, int currentIndex, Action<string> onValueChange)
        => Add(new SwitchWidget(label, items, currentIndex) { OnValueChange = onValueChange });

    public BaseDevContent AddSwitchWidget(string label, string[] items, int currentIndex, Action<int> onIndexChange)
        => Add(new SwitchWidget(label, items, currentIndex) { OnIndexChange = onIndexChange });

    public BaseDevContent AddSwitchWidget(string label, string[] items, int currentIndex, Action<int, string> onChange)
        => Add(new SwitchWidget(label, items, currentIndex) { OnChange = onChange });

    public BaseDevContent AddTumblerWidget(string label, bool isOn, Action<bool> onChange) => Add(new TumblerWidget(label, isOn, onChange));

    public BaseDevContent AddSeparator(string label) => Add(new SeparatorWidget(label));

    public BaseDevContent AddSlider(string label, float value, float minValue, float maxValue, Action<float> onChange)
        => Add(new SliderWidget(label, value, minValue, maxValue, onChange));

    /// <summary>Appends a widget the page built itself; a null entry makes the menu build fail.</summary>
    protected BaseDevContent Add(Widget widget)
    {
        widgets.Add(widget);
        return this;
    }
}

/// <summary>A ready-made page layout for games that want an unlock button, a UI switch and a background picker.</summary>
public abstract class OptionalDevContent : BaseDevContent
{
    protected OptionalDevContent(string[] backgroundNames, int currentBackground, Color backgroundColor)
    {
        AddButtonWidget("Unlock all", "UNLOCK", OnUnlockAll);
        AddTumblerWidget("UI/UX", true, OnChangeUIUX);
        AddSwitchWidget("Background", backgroundNames, currentBackground, OnChangeBackground);
        AddColorWidget("BackgroundColor", backgroundColor, OnChangeBackgroundColor);
        AddSeparator("Game settings");
    }

    protected abstract void OnUnlockAll();

    protected abstract void OnChangeUIUX(bool value);

    protected abstract void OnChangeBackground(string name);

    protected abstract void OnChangeBackgroundColor(Color color);
}
