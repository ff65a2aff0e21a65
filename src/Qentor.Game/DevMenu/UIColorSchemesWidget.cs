/*
 * Connects dropdowns and a colour picker to the stored colour schemes. Init fills the scheme list
 * and attaches the listeners, and the first LateUpdate then selects scheme, preset and slot 0. A
 * scheme change resets the preset and slot, and a preset change resets the slot, so the three
 * current fields move together from the outermost choice inwards. Picker edits are written into
 * the current preset, which is then applied through the current scheme.
 */
using ColorSchemeEditor;

namespace DevMenu;

/// <summary>
/// The menu's colour-scheme view: picks a scheme, a preset and one colour slot, recolours the target live
/// as the colour is edited, and reverts the target to the colours it had before the first change.
/// </summary>
public sealed class UIColorSchemesWidget : MonoBehaviour
{
    public Dropdown? schemesList;
    public Dropdown? presetsList;
    public Dropdown? propertiesList;
    public UIColorWidget? colorWidget;
    public Button? revertButton;
    public Image? gradientImage;

    private ColorScheme? currentScheme;
    private ColorSchemePreset? currentPreset;
    /// <summary>
    /// Index into the current preset's Colors; -1 means no slot, and OnColorChanged then stores
    /// nothing.
    /// </summary>
    private int currentAdapterProperty = -1;
    private Action<Color, int>? onColorChangedCallback;
    private bool firstSelectionDone;

    public ColorScheme? CurrentScheme => currentScheme;

    public ColorSchemePreset? CurrentPreset => currentPreset;

    public int CurrentAdapterProperty => currentAdapterProperty;

    /// <summary>Fills the scheme list; with no schemes stored the view switches itself off.</summary>
    public void Init(Action<Color, int>? onChange)
    {
        var schemes = ColorSchemeStorage.Instance.Schemes;
        if (schemes.Count == 0)
        {
            // Returns before any listener is attached; currentScheme stays null, which the other
            // methods check for.
            GameObject.SetActive(false);
            return;
        }
        schemesList?.ClearOptions();
        presetsList?.ClearOptions();
        propertiesList?.ClearOptions();
        schemesList?.OnValueChanged.AddListener(ChangeScheme);
        presetsList?.OnValueChanged.AddListener(ChangePreset);
        propertiesList?.OnValueChanged.AddListener(SelectProperty);
        revertButton?.OnClick.AddListener(Revert);
        schemesList?.AddOptions(schemes.Select(s => s.SchemeName));
        onColorChangedCallback = onChange;
        // No scheme is selected yet, so OnColorChanged would ignore a report of this placeholder
        // white.
        colorWidget?.Init(string.Empty, Color.White, OnColorChanged);
    }

    protected override void LateUpdate()
    {
        if (firstSelectionDone) return;
        // Set before the selection runs, so it is attempted once even if a call below throws.
        firstSelectionDone = true;
        ChangeScheme(0);
        // Without presets, SetUpControls has left the slot at -1, and SelectProperty(0) would
        // overwrite that.
        if (currentScheme is { Presets.Count: > 0 })
        {
            ChangePreset(0);
            SelectProperty(0);
        }
    }

    public void ChangeScheme(int index)
    {
        var schemes = ColorSchemeStorage.Instance.Schemes;
        // Ignores an index outside the storage: with three schemes, -1 and 3 both leave the
        // current selection alone.
        if (index < 0 || index >= schemes.Count) return;
        currentScheme = schemes[index];
        // Must come before Apply and the gradient, because it replaces the previous scheme's
        // preset with this scheme's first one, or with null.
        SetUpControls();
        if (currentPreset is not null) currentScheme.Apply(currentPreset);
        if (currentScheme.ColorAccess is { IsGradientApplicable: true } && currentPreset is not null && gradientImage is not null)
        {
            // Column x samples the gradient at x / 256, so the last column shows it at 255 / 256,
            // about 0.996.
            gradientImage.Sprite = Sprite.Create(ShaderUtils.GenerateTextureFromGradient(currentPreset.Gradient, 256, 8));
        }
    }

    public void ChangePreset(int index)
    {
        if (currentScheme is null || index < 0 || index >= currentScheme.Presets.Count) return;
        currentPreset = currentScheme.Presets[index];
        // Moves the list to slot 0 silently; SelectProperty is called explicitly below, once the
        // preset has been applied.
        propertiesList?.SetValueWithoutNotify(0);
        currentScheme.Apply(currentPreset);
        SelectProperty(0);
    }

    public void SelectProperty(int index)
    {
        // Stored before the picker gets its colour, so if the picker reports that assignment,
        // OnColorChanged writes it to the new slot and not to the previous one.
        currentAdapterProperty = index;
        var access = currentScheme?.ColorAccess;
        if (colorWidget is null) return;
        colorWidget.Label = access?.GetColorFieldNameByIndex(index) ?? string.Empty;
        if (currentPreset is not null && index >= 0 && index < currentPreset.Colors.Length)
        {
            colorWidget.CurrentColor = currentPreset.Colors[index];
        }
    }

    /// <summary>What the revert button does: the target gets its colours from before the first change.</summary>
    public void Revert() => currentScheme?.RevertChanges();

    /// <summary>What an edit in the colour view does: report it, store it in the slot and recolour.</summary>
    public void OnColorChanged(Color color)
    {
        if (currentScheme is null) return;
        // Runs before the colour is stored and applied, and also when no slot is valid. It
        // receives the scheme's SchemeId, not its position in the list.
        onColorChangedCallback?.Invoke(color, currentScheme.SchemeId);
        if (currentPreset is not null && currentAdapterProperty >= 0 && currentAdapterProperty < currentPreset.Colors.Length)
        {
            // Apply takes its colours from the preset, so the edit has to be stored first. The
            // preset keeps it, and selecting this slot again shows the edited colour.
            currentPreset.Colors[currentAdapterProperty] = color;
            currentScheme.Apply(currentPreset);
        }
    }

    protected override void OnDestroy()
    {
        // Method groups on the same instance compare equal, so these calls match the listeners
        // added in Init.
        schemesList?.OnValueChanged.RemoveListener(ChangeScheme);
        presetsList?.OnValueChanged.RemoveListener(ChangePreset);
        propertiesList?.OnValueChanged.RemoveListener(SelectProperty);
        revertButton?.OnClick.RemoveListener(Revert);
    }

    private void SetUpControls()
    {
        if (currentScheme is null) return;
        var names = currentScheme.Presets.Select(p => p.PresetAlias).ToArray();
        if (names.Length == 0)
        {
            currentPreset = null;
            currentAdapterProperty = -1;
            presetsList?.GameObject.SetActive(false);
        }
        else
        {
            currentPreset = currentScheme.Presets[0];
            if (presetsList is not null)
            {
                presetsList.ClearOptions();
                presetsList.AddOptions(names);
                // Silent, because a notification would re-enter ChangePreset while the controls
                // are still being set up.
                presetsList.SetValueWithoutNotify(0);
                // A single preset leaves nothing to choose, so the list appears only from two
                // upwards.
                presetsList.GameObject.SetActive(names.Length >= 2);
            }
        }
        var access = currentScheme.ColorAccess;
        if (access is not null && currentPreset is not null && access.ColorsCount > 0)
        {
            if (propertiesList is not null)
            {
                propertiesList.ClearOptions();
                // Options are generated in slot order, so the position the dropdown reports is the
                // index SelectProperty needs: a ColorsCount of 3 gives slots 0, 1 and 2.
                propertiesList.AddOptions(Enumerable.Range(0, access.ColorsCount).Select(access.GetColorFieldNameByIndex));
                propertiesList.GameObject.SetActive(true);
                propertiesList.SetValueWithoutNotify(0);
            }
            SelectProperty(0);
        }
        else
        {
            propertiesList?.GameObject.SetActive(false);
        }
        // Depends on the scheme alone, so the image can be visible even when there is no preset to
        // draw a strip from.
        gradientImage?.GameObject.SetActive(access is { IsGradientApplicable: true });
    }
}

/// <summary>A demonstration page made of one colour-scheme widget.</summary>
public sealed class TestCanvas : BaseDevContent
{
    public TestCanvas() => AddColorSchemeWidget(null);
}

/// <summary>Shows the demonstration page with a second colour-scheme widget on its first frame.</summary>
public sealed class ColorSchemeTestMain : MonoBehaviour
{
    protected override void Start()
    {
        // The constructor has already added one colour-scheme widget, so the page holds two when
        // it reaches Initialize.
        var page = new TestCanvas();
        page.AddColorSchemeWidget(null);
        DevMenuManager.Initialize(page);
    }
}
