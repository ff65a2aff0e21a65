/*
 * Turns widget models into on-screen views. An Add method pairs its model with the matching prefab
 * and an initialising step, and Build does the shared work of instantiating, ordering, filling and
 * linking. Model values are read once, at build time, so the page should complete a model before
 * adding it. The prefabs and widgetsParent must be assigned before the first Add call, whereas the
 * close button and background image may be absent.
 */
namespace DevMenu;

/// <summary>
/// The menu panel: a scrolling list of widget views built from page models, with a close button and a
/// background whose alpha the opacity slider drives.
/// </summary>
public sealed class DevMenu : MonoBehaviour
{
    public Button? buttonClose;
    public Transform? widgetsParent;
    public Image? menuOpacityImage;

    public Prefab<UIButtonWidget>? buttonWidget;
    public Prefab<UISwitchWidget>? switchWidget;
    public Prefab<UIColorWidget>? colorWidget;
    public Prefab<UIInputWidget>? inputWidget;
    public Prefab<UITumblerWidget>? tumblerWidget;
    public Prefab<UISeparatorWidget>? separatorWidget;
    public Prefab<UISliderWidget>? sliderWidget;
    public Prefab<UICameraUtilsWidget>? cameraUtilsWidget;
    public Prefab<UIColorSchemesWidget>? colorSchemesWidget;
    public Prefab<UIDropdownWidget>? dropdownWidget;
    public Prefab<UIRadioButtonsWidget>? radioButtonsWidget;

    /// <summary>Raised when the close button is pressed.</summary>
    public event Action? OnClose;

    /// <summary>The background image's alpha; red, green and blue stay as designed.</summary>
    public float Opacity
    {
        set
        {
            if (menuOpacityImage is not null)
            {
                // The with expression yields a changed copy of the colour, so it has to be
                // assigned back to the image to take effect. The value is not clamped here.
                menuOpacityImage.Color = menuOpacityImage.Color with { A = value };
            }
        }
    }

    protected override void Awake() => buttonClose?.OnClick.AddListener(Close);

    protected override void OnDestroy() => buttonClose?.OnClick.RemoveListener(Close);

    /// <summary>What the close button does.</summary>
    public void Close() => OnClose?.Invoke();

    public void AddButton(ButtonWidget w) => Build(buttonWidget, w, v => v.Init(w.Label, w.Text, w.OnClick));

    public void AddColor(ColorWidget w) => Build(colorWidget, w, v => v.Init(w.Label, w.CurrentColor, w.OnChange));

    public void AddInputField(InputWidget w) => Build(inputWidget, w, v => v.Init(w.Label, w.SetValue));

    public void AddSwitcher(SwitchWidget w) => Build(switchWidget, w, v => v.Init(w.Label, w.Items, w.CurrentIndex, w.OnValueChange, w.OnIndexChange, w.OnChange));

    /// <summary>
    /// UITumblerWidget.Init throws on a null callback, so a model without one gets a handler that
    /// does nothing.
    /// </summary>
    public void AddTumbler(TumblerWidget w) => Build(tumblerWidget, w, v => v.Init(w.Label, w.IsOn, w.OnChange ?? (_ => { })));

    public void AddSeparator(SeparatorWidget w) => Build(separatorWidget, w, v =>
    {
        if (v.label is not null) v.label.Text = w.Label;
    });

    public void AddSlider(SliderWidget w) => Build(sliderWidget, w, v => v.Init(w.Label, w.Value, w.MinValue, w.MaxValue, w.OnChange));

    public void AddDropdown(DropdownWidget w) => Build(dropdownWidget, w, v => v.Init(w.Label, w.Options, w.OnChange, w.SelectedIndex));

    public void AddRadioButtons(RadioButtonsWidget w) => Build(radioButtonsWidget, w, v => v.Init(w.Label, w.Options, w.OnChange, w.SelectedIndex));

    public void AddCameraPreset(StaticCameraPresetWidget w) => Build(cameraUtilsWidget, w, v => v.Init());

    public void AddColorScheme(ColorSchemeWidget w) => Build(colorSchemesWidget, w, v => v.Init(w.OnChange));

    private void Build<T>(Prefab<T>? template, Widget model, Action<T> init) where T : Component
    {
        // Checked before instantiating, so a missing reference leaves no half-built view behind;
        // the message names the model type whose prefab to look for.
        if (template is null || widgetsParent is null)
        {
            throw new InvalidOperationException($"The developer menu has no view template for {model.GetType().Name}.");
        }
        var view = template.Instantiate(widgetsParent);
        // Goes to the end of the siblings, so views keep the order of the Add calls.
        view.Transform.SetAsLastSibling();
        init(view);
        // Linked only after init, so a callback that runs during init still sees a null
        // InstantiatedWidget, as does a caller after init throws.
        model.InstantiatedWidget = view.GameObject;
    }
}
