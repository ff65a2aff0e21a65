namespace DevMenu;

/// <summary>
/// A widget model: what a page asks the menu to show. The menu builds the on-screen view from it and
/// stores that view in <see cref="InstantiatedWidget"/>.
/// </summary>
public abstract class Widget
{
    protected Widget(string label, string instanceName = "")
    {
        Label = label;
        InstanceName = instanceName;
    }

    /// <summary>Caption shown next to the control.</summary>
    public string Label;

    /// <summary>Name by which a page finds the widget later; set for dropdowns only, empty otherwise.</summary>
    public string InstanceName { get; }

    /// <summary>The view built for this widget; null until the menu builds it.</summary>
    public GameObject? InstantiatedWidget { get; set; }
}

public sealed class ButtonWidget(string label, string text, Action? onClick) : Widget(label)
{
    public string Text = text;
    public Action? OnClick = onClick;
}

public sealed class ColorWidget(string label, Color currentColor, Action<Color>? onChange) : Widget(label)
{
    public Color CurrentColor = currentColor;
    public Action<Color>? OnChange = onChange;
}

public sealed class DropdownWidget : Widget
{
    public int SelectedIndex = -1;
    public string[] Options;
    public Action<int>? OnChange;

    public DropdownWidget(string label, string[] options, Action<int>? onChange, int selected, string widgetName)
        : base(label, widgetName)
    {
        Options = options;
        OnChange = onChange;
        SelectedIndex = selected;
    }
}

public sealed class RadioButtonsWidget(string label, string[] options, Action<int>? onChange, int selected) : Widget(label)
{
    public string[] Options = options;
    public Action<int>? OnChange = onChange;
    public int SelectedIndex = selected;
}

public sealed class ColorSchemeWidget(Action<Color, int>? onChange) : Widget("Color schemes")
{
    public Action<Color, int>? OnChange = onChange;
}

public sealed class StaticCameraPresetWidget() : Widget(string.Empty);

/// <summary>A text field with a set button; without a callback the typed text goes to <see cref="DefaultChangeValue"/>.</summary>
public class InputWidget : Widget
{
    public Action<string> SetValue;

    public InputWidget(string label, Action<string>? setValue)
        : base(label)
    {
        SetValue = setValue ?? DefaultChangeValue;
    }

    /// <summary>Receives the text when the page gave no callback; does nothing here.</summary>
    public virtual void DefaultChangeValue(string text)
    {
    }
}

/// <summary>An input that passes on only texts that parse as a 32-bit integer; others are ignored.</summary>
public sealed class InputIntWidget(string label, Action<int>? setValue) : InputWidget(label, null)
{
    public Action<int>? IntSetValue = setValue;
    public int value;

    public override void DefaultChangeValue(string text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            IntSetValue?.Invoke(parsed);
        }
    }
}

/// <summary>An input that passes on only texts that parse as a 32-bit float (dot as the decimal mark); others are ignored.</summary>
public sealed class InputFloatWidget(string label, Action<float>? setValue) : InputWidget(label, null)
{
    public Action<float>? FloatSetValue = setValue;
    public float value;

    public override void DefaultChangeValue(string text)
    {
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            FloatSetValue?.Invoke(parsed);
        }
    }
}

/// <summary>A value picker stepped with arrows; only the callback of the form it was added with is set.</summary>
public sealed class SwitchWidget(string label, string[] items, int currentIndex) : Widget(label)
{
    public string[] Items = items;
    public int CurrentIndex = currentIndex;
    public Action<string>? OnValueChange;
    public Action<int>? OnIndexChange;
    public Action<int, string>? OnChange;
}

/// <summary>An on/off switch.</summary>
public sealed class TumblerWidget(string label, bool isOn, Action<bool>? onChange) : Widget(label)
{
    public bool IsOn = isOn;
    public Action<bool>? OnChange = onChange;
}

/// <summary>A heading line.</summary>
public sealed class SeparatorWidget(string label) : Widget(label);

public sealed class SliderWidget(string label, float value, float minValue, float maxValue, Action<float>? onChange) : Widget(label)
{
    public float Value = value;
    public float MinValue = minValue;
    public float MaxValue = maxValue;
    public Action<float>? OnChange = onChange;
}
