using System.Globalization;

namespace DevMenu;

/// <summary>A captioned button; its click calls the page's callback.</summary>
public sealed class UIButtonWidget : MonoBehaviour
{
    public Label? label;
    public Button? button;
    public Label? text;

    public void Init(string label, string text, Action? onClick)
    {
        if (this.label is not null) this.label.Text = label;
        if (this.text is not null) this.text.Text = text;
        if (button is not null && onClick is not null) button.OnClick.AddListener(onClick);
    }
}

/// <summary>A colour picker with an alpha slider; moving the slider resends the picker's colour with the new alpha.</summary>
public sealed class UIColorWidget : MonoBehaviour
{
    public ColorPicker? colorPicker;
    public Label? label;
    public UISliderWidget? alphaSlider;

    public string Label { set { if (label is not null) label.Text = value; } }

    public Color CurrentColor { set { if (colorPicker is not null) colorPicker.CurrentColor = value; } }

    /// <summary>Adds one more listener to the picker's colour changes.</summary>
    public Action<Color> OnColorChanged { set => colorPicker?.OnValueChanged.AddListener(value); }

    public void Init(string label, Color currentColor, Action<Color>? onChange)
    {
        Label = label;
        CurrentColor = currentColor;
        if (onChange is not null) OnColorChanged = onChange;
        alphaSlider?.Init("Альфа канал", 1f, 0f, 1f, OnAlpha);
    }

    private void OnAlpha(float alpha)
    {
        if (colorPicker is not null && colorPicker.Alpha != alpha)
        {
            colorPicker.Alpha = alpha;
            colorPicker.SendChangedEvent();
        }
    }
}

/// <summary>A text field whose set button sends the typed text.</summary>
public sealed class UIInputWidget : MonoBehaviour
{
    public Button? buttonSet;
    public Label? label;
    public InputField? inputField;

    public void Init(string label, Action<string> setValue)
    {
        if (this.label is not null) this.label.Text = label;
        buttonSet?.OnClick.AddListener(() => setValue(inputField?.Text ?? string.Empty));
    }
}

/// <summary>A value picker with left and right arrows that wrap around the item list.</summary>
public sealed class UISwitchWidget : MonoBehaviour
{
    public Button? leftButton;
    public Button? rightButton;
    public Label? label;
    public Label? selectedText;

    private int current;
    private string[] items = [];
    private Action<string>? onValueChange;
    private Action<int>? onIndexChange;
    private Action<int, string>? onChange;

    /// <summary>The index of the item shown.</summary>
    public int Current => current;

    public void Init(string label, string[] items, int currentIndex, Action<string>? onValueChange, Action<int>? onIndexChange, Action<int, string>? onChange)
    {
        if (this.label is not null) this.label.Text = label;
        this.items = items;
        this.onValueChange = onValueChange;
        this.onIndexChange = onIndexChange;
        this.onChange = onChange;
        current = currentIndex;
        Show();
        leftButton?.OnClick.AddListener(Previous);
        rightButton?.OnClick.AddListener(Next);
    }

    /// <summary>Steps to the previous item, wrapping from the first to the last.</summary>
    public void Previous() => Step(current - 1 < 0 ? items.Length - 1 : current - 1);

    /// <summary>Steps to the next item, wrapping from the last to the first.</summary>
    public void Next() => Step(current + 1 >= items.Length ? 0 : current + 1);

    private void Step(int index)
    {
        if (items.Length == 0) return;
        current = index;
        Show();
        var item = items[current];
        onChange?.Invoke(current, item);
        onValueChange?.Invoke(item);
        onIndexChange?.Invoke(current);
    }

    private void Show()
    {
        if (selectedText is not null) selectedText.Text = current >= 0 && current < items.Length ? items[current] : string.Empty;
    }
}

/// <summary>An on/off switch showing "ON" or "OFF"; a click flips it.</summary>
public sealed class UITumblerWidget : MonoBehaviour
{
    public const string ON = "ON";
    public const string OFF = "OFF";

    public Button? button;
    public Label? label;
    public Label? text;

    private bool isEnabled;
    private Action<bool> onChange = _ => { };

    public bool IsEnabled => isEnabled;

    public void Init(string label, bool isEnabled, Action<bool> onChange)
    {
        if (this.label is not null) this.label.Text = label;
        this.isEnabled = isEnabled;
        this.onChange = onChange ?? throw new ArgumentNullException(nameof(onChange));
        Show();
        button?.OnClick.AddListener(Flip);
    }

    /// <summary>What a click does: flip the state and report it.</summary>
    public void Flip()
    {
        isEnabled = !isEnabled;
        Show();
        onChange(isEnabled);
    }

    private void Show()
    {
        if (text is not null) text.Text = isEnabled ? ON : OFF;
    }
}

/// <summary>A heading line.</summary>
public sealed class UISeparatorWidget : MonoBehaviour
{
    public Label? label;

    public void Init(string label)
    {
        if (this.label is not null) this.label.Text = label;
    }
}

/// <summary>A slider with its range and current value written to one decimal.</summary>
public sealed class UISliderWidget : MonoBehaviour
{
    public Slider? slider;
    public Label? labelText;
    public Label? minValue;
    public Label? maxValue;
    public Label? sliderValue;

    public void Init(string label, float value, float minValue, float maxValue, Action<float>? setValue)
    {
        if (slider is not null)
        {
            // Set before any listener exists, so building the view reports nothing.
            slider.MinValue = minValue;
            slider.MaxValue = maxValue;
            slider.Value = value;
        }
        if (labelText is not null) labelText.Text = label;
        if (this.minValue is not null) this.minValue.Text = Format(minValue);
        if (this.maxValue is not null) this.maxValue.Text = Format(maxValue);
        if (sliderValue is not null) sliderValue.Text = Format(slider?.Value ?? value);
        slider?.OnValueChanged.AddListener(v =>
        {
            if (sliderValue is not null) sliderValue.Text = Format(v);
            setValue?.Invoke(v);
        });
    }

    private static string Format(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>A labelled dropdown whose options a page can replace later.</summary>
public sealed class UIDropdownWidget : MonoBehaviour
{
    public Label? label;
    public Dropdown? dropdown;

    public void Init(string label, string[] options, Action<int>? callback, int selectedIndex)
    {
        if (this.label is not null) this.label.Text = label;
        SetOptions(options);
        if (dropdown is null) return;
        if (callback is not null) dropdown.OnValueChanged.AddListener(callback);
        dropdown.Value = selectedIndex;
    }

    /// <summary>Replaces the options, keeping the listeners.</summary>
    public void SetOptions(string[] options)
    {
        if (dropdown is null) return;
        dropdown.SetValueWithoutNotify(-1);
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
    }
}

/// <summary>A group of toggles of which exactly one is on; choosing another reports its index.</summary>
public sealed class UIRadioButtonsWidget : MonoBehaviour
{
    public ToggleGroup? togglesGroup;
    public Prefab<Toggle>? toggleTemplate;
    public Label? groupLabel;

    private int currentSelected = -1;
    private readonly List<Toggle> toggles = new();
    private Action<int>? onChange;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public int CurrentSelected => currentSelected;

    public void Init(string label, string[] options, Action<int>? callback, int selected)
    {
        if (groupLabel is not null) groupLabel.Text = label;
        currentSelected = selected;
        onChange = callback;
        if (togglesGroup is null || toggleTemplate is null) return;
        for (int i = 0; i < options.Length; i++)
        {
            var toggle = toggleTemplate.Instantiate(togglesGroup.Transform);
            toggle.Group = togglesGroup;
            var text = toggle.GetComponentInChildren<Label>(includeInactive: true);
            if (text is not null) text.Text = options[i];
            toggle.SetIsOnWithoutNotify(i == selected);
            toggle.OnValueChanged.AddListener(OnToggleChanged);
            toggles.Add(toggle);
        }
    }

    private void OnToggleChanged(bool _)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn && i != currentSelected)
            {
                currentSelected = i;
                onChange?.Invoke(i);
            }
        }
    }
}

/// <summary>
/// The floating button that opens the menu. It can be dragged around the screen; releasing it at the
/// end of a drag is not a click.
/// </summary>
public sealed class DraggableButton : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? image;

    private Button? button;
    private Color imageStartColor;

    /// <summary>Raised by a click that is not the end of a drag.</summary>
    public event Action? OnClick;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        imageStartColor = image?.Color ?? Color.White;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Click);
    }

    public void HideImage()
    {
        if (image is not null) image.Color = new Color(0f, 0f, 0f, 0f);
    }

    public void ShowImage()
    {
        if (image is not null) image.Color = imageStartColor;
    }

    public void OnBeginDrag(PointerEventData eventData) => button?.OnClick.RemoveListener(Click);

    public void OnDrag(PointerEventData eventData)
    {
        button?.OnClick.RemoveListener(Click);
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position, parent.RootCanvas?.EventCamera, out var local))
        {
            // Anchored to the parent's centre at build time, so the local point is the anchored position.
            rect.AnchoredPosition = local;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        button?.OnClick.RemoveListener(Click);
        button?.OnClick.AddListener(Click);
    }

    private void Click() => OnClick?.Invoke();
}
