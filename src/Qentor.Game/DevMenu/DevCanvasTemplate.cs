/*
 * Registers a prefab whose build callback, BuildCanvas, assembles the whole menu hierarchy on an
 * empty root object; DevCanvas.Instance later loads that prefab by name and instantiates it.
 * BuildCanvas also hands DevMenu a typed prefab for each kind of view, with one of the row
 * builders as its callback. A row builder calls Row first, because that creates the RectTransform
 * and background, then adds the view component and fills its fields with controls from the shared
 * helpers. Nothing built is kept here: the cached template lives in DevCanvas, and the layout
 * constants are the only values the builders share.
 */
using Qentor.Game.Menus;

namespace DevMenu;

/// <summary>
/// Builds the developer menu's canvas template and its view templates in code and registers the canvas
/// under "DevCanvas". The panel is a scrolling column on the right of the screen and starts closed;
/// the floating button sits at the left edge.
/// </summary>
public static class DevCanvasTemplate
{
    /// <summary>
    /// Height of a standard row. Controls are RowHeight - 16 = 48 high and start 8 below the top,
    /// which leaves 8 free underneath; a new height keeps that margin.
    /// </summary>
    private const float RowHeight = 64f;
    private const float FontSize = 26f;
    private const int SortingOrder = 100;
    /// <summary>
    /// Both panel anchors lie on the right edge, so the width comes from this offset alone and
    /// stays 780 at any canvas width. Taking off ListInset on both sides leaves 748 for a row, and
    /// the horizontal offsets in the row builders have to fit into that.
    /// </summary>
    private const float PanelWidth = 780f;
    private const float ListInset = 16f;
    /// <summary>
    /// Space kept above the list for the close button, which reaches from 12 to 82 below the
    /// panel's top; 94 leaves a gap of 12.
    /// </summary>
    private const float ListTop = 94f;
    private static readonly Color RowText = new(0.92f, 0.94f, 1f);
    private static readonly Color ControlColor = new(0.24f, 0.28f, 0.38f, 1f);
    private static readonly Color AccentColor = new(0.35f, 0.62f, 1f, 1f);

    /// <summary>Registers the canvas template under "DevCanvas" (again after the resources were cleared).</summary>
    public static void Register()
    {
        // DevCanvas keeps the loaded template and reloads it only when the field is null, so
        // without this call it would go on using the previously registered prefab. A canvas that
        // is already live is not rebuilt; the new template counts from the next time Instance has
        // to create one.
        DevCanvas.ForgetTemplate();
        Resources.Register(DevCanvas.ResourcePath, new Prefab(DevCanvas.ResourcePath, BuildCanvas));
    }

    private static void BuildCanvas(GameObject root)
    {
        UiBuild.Canvas(root, SortingOrder);

        // The floating button, anchored at the centre so dragging can place it by its anchored position.
        var floating = UiBuild.Button(root.Transform, "ButtonDevMenu", "DEV", new Vector2(0.5f, 0.5f), new Vector2(-880f, 200f), new Vector2(110f, 70f));
        // Held in a local until the DevCanvas component exists at the end, since that component
        // subscribes to its click to open the panel.
        var drag = floating.GameObject.AddComponent<DraggableButton>();
        floating.GameObject.AddComponent<KeepOnScreen>();

        // The panel: a full-height column on the right.
        var panelRect = UiBuild.Span(root.Transform, "DevMenu", new Vector2(1f, 0f), Vector2.One, new Vector2(-PanelWidth, 0f), Vector2.Zero, new Vector2(1f, 0.5f));
        var panelGo = panelRect.GameObject;
        var background = panelRect.AddImage(new Color(0.06f, 0.07f, 0.1f, 0.88f));
        var menu = panelGo.AddComponent<DevMenu>();
        menu.menuOpacityImage = background;
        menu.buttonClose = UiBuild.Button(panelGo.Transform, "ButtonClose", "X", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(70f, 70f));

        var viewRect = UiBuild.Fill(panelGo.Transform, "Viewport", new Vector2(ListInset, ListInset), new Vector2(ListInset, ListTop));
        var viewport = viewRect.GameObject;
        // At alpha 0.01 this gives the viewport a graphic of its own without visibly tinting the
        // panel behind it.
        viewRect.AddImage(new Color(0f, 0f, 0f, 0.01f));
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();

        // Anchored to the viewport's top edge with the pivot at the top and no height of its own,
        // so when the layout group fits the height to the rows, the column grows downwards and its
        // first row stays at the top.
        var contentRect = UiBuild.Span(viewport.Transform, "Widgets", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        var content = contentRect.GameObject;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.FitHeightToContent = true;
        scroll.Content = contentRect;
        menu.widgetsParent = content.Transform;

        // Each builder must put the view type named in its prefab on the root object it receives.
        // A new widget kind needs a builder and prefab here as well as a case in
        // DevMenuManager.Initialize, which throws for kinds it does not know.
        menu.buttonWidget = new Prefab<UIButtonWidget>("UIButtonWidget", BuildButton);
        menu.switchWidget = new Prefab<UISwitchWidget>("UISwitchWidget", BuildSwitch);
        menu.colorWidget = new Prefab<UIColorWidget>("UIColorWidget", BuildColor);
        menu.inputWidget = new Prefab<UIInputWidget>("UIInputWidget", BuildInput);
        menu.tumblerWidget = new Prefab<UITumblerWidget>("UITumblerWidget", BuildTumbler);
        menu.separatorWidget = new Prefab<UISeparatorWidget>("UISeparatorWidget", BuildSeparator);
        menu.sliderWidget = new Prefab<UISliderWidget>("UISliderWidget", BuildSlider);
        menu.dropdownWidget = new Prefab<UIDropdownWidget>("UIDropdownWidget", BuildDropdown);
        menu.radioButtonsWidget = new Prefab<UIRadioButtonsWidget>("UIRadioButtonsWidget", BuildRadioButtons);
        menu.colorSchemesWidget = new Prefab<UIColorSchemesWidget>("UIColorSchemesWidget", BuildColorSchemes);
        menu.cameraUtilsWidget = new Prefab<UICameraUtilsWidget>("UICameraUtilsWidget", BuildCameraUtils);

        // DevCanvas.Awake subscribes to the button and the panel only where these fields are not
        // null, so they must be filled before it runs; otherwise the clicks would go unheard
        // without any error.
        var dev = root.AddComponent<DevCanvas>();
        dev.buttonDevMenu = drag;
        dev.devMenu = menu;
        // Only a template: DevCanvas.Awake instantiates it under the canvas when the scene has no
        // EventSystem, so an existing one is not doubled.
        dev.eventSystemTemplate = new Prefab("EventSystem", go => go.AddComponent<EventSystem>());
        // DevCanvas.IsOpen reads this active flag, so the menu starts as closed and the first F1
        // opens it. The floating button is left active.
        panelGo.SetActive(false);
    }

    /// <summary>
    /// Must come first in a row builder, on an object without a RectTransform: it adds that
    /// component and the faint background, which BuildSeparator later looks up and recolours.
    /// </summary>
    private static RectTransform Row(GameObject go, float height = RowHeight)
    {
        // A template's root: the menu's column places it, so it only spans the width at its height.
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so a width delta of 0 means exactly as wide as the
        // parent; vertically they coincide, so height is the actual height.
        rt.SizeDelta = new Vector2(0f, height);
        rt.AddImage(new Color(1f, 1f, 1f, 0.04f));
        return rt;
    }

    /// <summary>
    /// Label at the left of a row, from 12 to 392. A 330-wide control placed 8 from the right
    /// begins at 748 - 338 = 410, so the two stay 18 apart. In taller rows the default height keeps
    /// the label level with the first 64 units.
    /// </summary>
    private static Label RowLabel(GameObject row, float height = RowHeight)
    {
        var label = UiBuild.Label(row.Transform, "Label", string.Empty, new Vector2(0f, 1f), new Vector2(12f, 0f), new Vector2(380f, height), FontSize, RowText, TextAnchor.MiddleLeft);
        label.OutlineWidth = 0f;
        return label;
    }

    /// <summary>
    /// Button anchored to the parent's top right corner, so negative offsets move it left and down.
    /// The caption is returned for views that change it at run time; others discard it.
    /// </summary>
    private static Button Control(Transform parent, string name, string text, Vector2 position, Vector2 size, out Label caption)
    {
        var button = UiBuild.Button(parent, name, text, new Vector2(1f, 1f), position, size);
        // Relies on UiBuild.Button creating a child Label; without one the next statement would
        // fail on null. Inactive children are searched too.
        caption = button.GetComponentInChildren<Label>(includeInactive: true)!;
        caption.FontSize = FontSize;
        return button;
    }

    private static Label ControlText(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var text = UiBuild.Label(parent, name, string.Empty, anchor, position, size, FontSize, RowText);
        text.OutlineWidth = 0f;
        return text;
    }

    /// <summary>
    /// The view gets two texts: label is the row's description on the left, text is the caption on
    /// the button itself.
    /// </summary>
    private static void BuildButton(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UIButtonWidget>();
        view.label = RowLabel(go);
        view.button = Control(go.Transform, "Button", string.Empty, new Vector2(-8f, -8f), new Vector2(330f, RowHeight - 16f), out var caption);
        view.text = caption;
    }

    /// <summary>
    /// Measured from the right edge, the right arrow covers 8 to 58, the selected text 66 to 282
    /// and the left arrow 290 to 340, with gaps of 8. Changing one width means moving everything to
    /// its left.
    /// </summary>
    private static void BuildSwitch(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UISwitchWidget>();
        view.label = RowLabel(go);
        view.leftButton = Control(go.Transform, "Left", "<", new Vector2(-290f, -8f), new Vector2(50f, RowHeight - 16f), out _);
        view.rightButton = Control(go.Transform, "Right", ">", new Vector2(-8f, -8f), new Vector2(50f, RowHeight - 16f), out _);
        view.selectedText = ControlText(go.Transform, "Selected", new Vector2(1f, 1f), new Vector2(-66f, 0f), new Vector2(216f, RowHeight));
    }

    private static void BuildTumbler(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UITumblerWidget>();
        view.label = RowLabel(go);
        view.button = Control(go.Transform, "Button", UITumblerWidget.OFF, new Vector2(-8f, -8f), new Vector2(140f, RowHeight - 16f), out var caption);
        view.text = caption;
    }

    private static void BuildSeparator(GameObject go)
    {
        var rt = Row(go, 52f);
        // Replaces the faint white tint that Row put on the same object, so a separator stands out
        // from ordinary rows.
        rt.GameObject.GetComponent<Image>()!.Color = new Color(AccentColor.R, AccentColor.G, AccentColor.B, 0.25f);
        var view = go.AddComponent<UISeparatorWidget>();
        view.label = UiBuild.Label(go.Transform, "Label", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 52f), FontSize + 2f, Color.White);
    }

    /// <summary>
    /// Builds the track, fill and three texts for BuildSlider and for the alpha strip in
    /// BuildColor. The position is the track's offset from the top right corner: with (-76, -14)
    /// the track covers 76 to 326 from the right, and the minimum text 336 to 396. The slider's
    /// range is not set here.
    /// </summary>
    private static void BuildSliderParts(GameObject go, UISliderWidget view, Vector2 position)
    {
        var back = UiBuild.Image(go.Transform, "Slider", new Vector2(1f, 1f), position, new Vector2(250f, 18f), ControlColor).GameObject;
        var fill = UiBuild.Rect(back.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretches the fill, created with zero size at the corner, over the whole track; the
        // slider then controls it through FillRect.
        fill.AnchorMax = Vector2.One;
        fill.AddImage(AccentColor);
        var slider = back.AddComponent<Slider>();
        slider.FillRect = fill;
        view.slider = slider;
        view.minValue = ControlText(go.Transform, "Min", new Vector2(1f, 1f), position + new Vector2(-260f, 12f), new Vector2(60f, 40f));
        view.maxValue = ControlText(go.Transform, "Max", new Vector2(1f, 1f), position + new Vector2(60f, 12f), new Vector2(60f, 40f));
        // Overrides the offset just given: the maximum text always ends 8 from the right edge,
        // whatever the X of position, and only its height follows the track. For a position of
        // (-76, -14) it covers 8 to 68, next to the track's end at 76.
        view.maxValue.Transform.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-8f, position.Y + 12f);
        view.sliderValue = ControlText(go.Transform, "Value", new Vector2(1f, 1f), position + new Vector2(-90f, -14f), new Vector2(80f, 32f));
    }

    private static void BuildSlider(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UISliderWidget>();
        view.labelText = RowLabel(go);
        BuildSliderParts(go, view, new Vector2(-76f, -14f));
    }

    private static void BuildColor(GameObject go)
    {
        // The picker ends at 8 + 170 = 178 and the alpha strip takes the bottom 64, starting at
        // 186, which leaves 8 between them. BuildColorSchemes repeats this height in its own
        // constant, so the two must change together.
        const float height = 250f;
        Row(go, height);
        var view = go.AddComponent<UIColorWidget>();
        view.label = RowLabel(go);
        var picker = UiBuild.Image(go.Transform, "Picker", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(330f, 170f), new Color(0f, 0f, 0f, 0f)).GameObject;
        view.colorPicker = picker.AddComponent<ColorPicker>();
        var alpha = UiBuild.Rect(go.Transform, "Alpha", new Vector2(0f, 0f), Vector2.Zero, new Vector2(0f, 64f)).GameObject;
        var alphaRect = alpha.GetComponent<RectTransform>()!;
        // Widens the strip to the full row along the bottom edge. Row is not used for it, as that
        // would pin it to the top and add a second tint.
        alphaRect.AnchorMax = new Vector2(1f, 0f);
        var alphaView = alpha.AddComponent<UISliderWidget>();
        alphaView.labelText = RowLabel(alpha);
        BuildSliderParts(alpha, alphaView, new Vector2(-76f, -14f));
        view.alphaSlider = alphaView;
    }

    /// <summary>
    /// From the right edge, the confirm button covers 8 to 98 and the field 110 to 330.
    /// </summary>
    private static void BuildInput(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UIInputWidget>();
        view.label = RowLabel(go);
        view.inputField = UiBuild.TextField(go.Transform, "Input", string.Empty, new Vector2(1f, 1f), new Vector2(-110f, -8f), new Vector2(220f, RowHeight - 16f));
        view.buttonSet = Control(go.Transform, "Set", "OK", new Vector2(-8f, -8f), new Vector2(90f, RowHeight - 16f), out _);
    }

    private static void BuildDropdown(GameObject go)
    {
        Row(go);
        var view = go.AddComponent<UIDropdownWidget>();
        view.label = RowLabel(go);
        var box = UiBuild.Panel(go.Transform, "Dropdown", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(330f, RowHeight - 16f), ControlColor);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = box;
        dropdown.CaptionText = ControlText(box.Transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, RowHeight - 16f));
        view.dropdown = dropdown;
    }

    /// <summary>
    /// Dropdown with a centred caption 20 narrower than its box, so a 330-wide box keeps 10 free on
    /// each side of the text.
    /// </summary>
    private static Dropdown DropdownBox(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var box = UiBuild.Panel(parent, name, new Vector2(1f, 1f), position, size, ControlColor);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = box;
        dropdown.CaptionText = ControlText(box.Transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(20f, 0f));
        return dropdown;
    }

    /// <summary>
    /// Bare track and fill without the texts of BuildSliderParts. The range is fixed in the
    /// template here, so callers pass the limits.
    /// </summary>
    private static Slider PlainSlider(Transform parent, string name, Vector2 position, float min, float max)
    {
        var back = UiBuild.Image(parent, name, new Vector2(1f, 1f), position, new Vector2(330f, 18f), ControlColor).GameObject;
        var fill = UiBuild.Rect(back.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AnchorMax = Vector2.One;
        fill.AddImage(AccentColor);
        var slider = back.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }

    // Scheme, preset and property lists, a colour view, a gradient strip and the revert button.
    private static void BuildColorSchemes(GameObject go)
    {
        const float colourHeight = 250f;
        // Three list rows of 64, the colour view and 40 for the gradient give 192 + 250 + 40 =
        // 482. The colour view ends at 442, and the strip, 24 high and 8 above the bottom, covers
        // 450 to 474.
        Row(go, RowHeight * 3f + colourHeight + 40f);
        var view = go.AddComponent<UIColorSchemesWidget>();
        var size = new Vector2(330f, RowHeight - 16f);
        // This label is not handed to the view, so its text is set once in the template.
        RowLabel(go).Text = "Color schemes";
        view.schemesList = DropdownBox(go.Transform, "Schemes", new Vector2(-8f, -8f), size);
        view.presetsList = DropdownBox(go.Transform, "Presets", new Vector2(-8f, -8f - RowHeight), size);
        view.propertiesList = DropdownBox(go.Transform, "Properties", new Vector2(-8f, -8f - 2f * RowHeight), size);
        // Sits beside the preset list in the second row, covering 370 to 700 from the right, while
        // the lists end at 338.
        view.revertButton = Control(go.Transform, "Revert", "Revert", new Vector2(-370f, -8f - RowHeight), size, out _);
        var colour = new GameObject("Colour");
        colour.Transform.SetParent(go.Transform, false);
        // BuildColor gives the new object its RectTransform through Row, so the object can be
        // moved below the three lists only after this call.
        BuildColor(colour);
        colour.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -3f * RowHeight);
        view.colorWidget = colour.GetComponent<UIColorWidget>();
        view.gradientImage = UiBuild.Image(go.Transform, "Gradient", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(700f, 24f), Color.White);
    }

    // Four rows: camera list, preset list, size, distance.
    private static void BuildCameraUtils(GameObject go)
    {
        Row(go, RowHeight * 4f);
        var view = go.AddComponent<UICameraUtilsWidget>();
        var size = new Vector2(330f, RowHeight - 16f);
        // -700 + 330 puts the button's right edge at 370 and its left edge at 700 from the row's
        // right side, clear of the dropdown that ends at 338.
        view.enumerateCamerasButton = Control(go.Transform, "Enumerate", "Камеры", new Vector2(-700f + 330f, -8f), new Vector2(330f, RowHeight - 16f), out _);
        view.cameraDropdown = DropdownBox(go.Transform, "Cameras", new Vector2(-8f, -8f), size);
        view.applyPresetButton = Control(go.Transform, "Apply", "Применить", new Vector2(-700f + 330f, -8f - RowHeight), new Vector2(330f, RowHeight - 16f), out _);
        view.presetsDropdown = DropdownBox(go.Transform, "Presets", new Vector2(-8f, -8f - RowHeight), size);
        view.cameraSizeLabel = ControlText(go.Transform, "SizeValue", new Vector2(1f, 1f), new Vector2(-360f, -2f * RowHeight), new Vector2(120f, RowHeight));
        // The third row starts at 128, so the 18-high track runs from 150 to 168, close to the
        // row's middle. The size runs from 1 to 120, while the distance slider below also takes
        // negative values.
        view.cameraSizeSlider = PlainSlider(go.Transform, "Size", new Vector2(-8f, -2f * RowHeight - 22f), 1f, 120f);
        view.cameraDistanceLabel = ControlText(go.Transform, "DistanceValue", new Vector2(1f, 1f), new Vector2(-360f, -3f * RowHeight), new Vector2(120f, RowHeight));
        view.cameraDistanceSlider = PlainSlider(go.Transform, "Distance", new Vector2(-8f, -3f * RowHeight - 22f), -50f, 50f);
    }

    private static void BuildRadioButtons(GameObject go)
    {
        var rt = Row(go, RowHeight);
        var view = go.AddComponent<UIRadioButtonsWidget>();
        view.groupLabel = RowLabel(go);
        var group = UiBuild.Rect(go.Transform, "Toggles", new Vector2(1f, 1f), new Vector2(-8f, 0f), new Vector2(330f, RowHeight)).GameObject;
        view.togglesGroup = group.AddComponent<ToggleGroup>();
        var stack = group.AddComponent<VerticalLayoutGroup>();
        // Lets the group outgrow its initial 64: three options of 44 already need 132.
        stack.FitHeightToContent = true;
        view.toggleTemplate = new Prefab<Toggle>("RadioToggle", t =>
        {
            var trt = t.AddComponent<RectTransform>();
            // Only the height is set, as the width is left to the group's vertical layout.
            trt.SizeDelta = new Vector2(0f, 44f);
            var box = t.AddComponent<Image>();
            box.Color = ControlColor;
            var mark = UiBuild.Image(t.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(28f, 28f), AccentColor);
            var toggle = t.AddComponent<Toggle>();
            toggle.TargetGraphic = box;
            // The mark is the graphic the toggle shows while it is on; the box behind it stays
            // visible in both states.
            toggle.Graphic = mark;
            // The text starts at 48, 12 past the mark's end at 36, and ends at 318 within the
            // 330-wide group.
            ControlText(t.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(270f, 44f)).Alignment = TextAnchor.MiddleLeft;
        });
        // The row grows with its options once they are built.
        rt.SizeDelta = new Vector2(0f, RowHeight);
    }
}
