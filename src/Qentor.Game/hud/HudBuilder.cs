/*
 * Assembles the match HUD, the over-head canvas of each fighter and the damage-number template
 * entirely from code. Build makes one inactive root, lets a builder per screen area add its
 * objects and store the controlling component on the shared Hud, then activates the root. The
 * overlay builder has to run before the status and health builders, because they write into the
 * LevelUi it creates. BuildOverhead is a separate entry point that follows the same
 * inactive-then-activate pattern under a character. Everything rests on the small layout helpers
 * at the end, which fix anchors, pivots, raycast behaviour and visibility groups.
 */
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor.Ui;

/// <summary>
/// Builds the in-match HUD in code: one overlay canvas laid out for a 1920x1080 reference (scaled by the
/// geometric mean of width and height, so a portrait phone keeps the same sizes), anchored like a mobile
/// shooter's HUD: kill feed top left, timer and team bars top centre, weapon top right, health bottom left,
/// checkpoint buttons bottom centre, crosshair and messages stacked through the middle. Every element
/// carries its <see cref="ActiveUIForUA"/> group.
/// </summary>
public static class HudBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Screen edge margin, in reference units.</summary>
    public const float Margin = 24f;

    /// <summary>
    /// Serves as both the lookup key and the registered name in RegisterTemplates, so the settings
    /// entry that names the damage number has to carry the same text.
    /// </summary>
    public const string HealthParticleTemplate = "HealthParticle";

    internal static readonly Color PanelColor = new(0.04f, 0.06f, 0.09f, 0.62f);
    internal static readonly Color TrackColor = new(0f, 0f, 0f, 0.55f);
    internal static readonly Color HealthColor = new(0.36f, 0.92f, 0.48f, 1f);
    internal static readonly Color DamageColor = new(0.96f, 0.18f, 0.16f, 1f);
    internal static readonly Color NeutralColor = new(0.85f, 0.85f, 0.85f, 1f);
    internal static readonly Color Outline = new(0f, 0f, 0f, 0.9f);

    /// <summary>Builds the HUD into the current scene and returns its root; also makes an event system and the debug console if the scene has none.</summary>
    public static Hud Build()
    {
        RegisterTemplates();
        if (EventSystem.Current is null)
        {
            // Created only when no event system is current, so building the HUD in a scene that
            // already has one does not add a second.
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        // The options panel lists the tuning the match registers; the back-quote key opens it.
        if (EngineObject.FindObjectOfType<DebugConsole>(includeInactive: true) is null)
        {
            DebugConsole.Create();
        }
        var root = new GameObject("HUD");
        // Built inactive so that every component wakes up with its references already set, as a template's would.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // Half way between matching width and height, which gives a scale of sqrt(w/1920 *
        // h/1080). A 1280x720 screen gets 0.667, and a 1080x1920 portrait screen gets sqrt(0.5625
        // * 1.778) = 1, the same as the reference.
        scaler.MatchWidthOrHeight = 0.5f;
        var hud = root.AddComponent<Hud>();
        hud.Canvas = canvas;

        // Full-screen feedback first so everything else draws over it.
        BuildOverlays(hud, root);
        // The calls from here on also depend on BuildOverlays having run: it assigns hud.LevelUi,
        // and BuildTopCentre and BuildHealth store their timer, number and bar references in it.
        // Later calls draw over earlier ones.
        BuildKillFeed(hud, root);
        BuildTopCentre(hud, root);
        BuildWeapon(hud, root);
        BuildHealth(hud, root);
        BuildCheckpointButtons(hud, root);
        BuildShootButton(hud, root);
        BuildCrosshair(hud, root);
        BuildMessages(hud, root);
        root.AddComponent<CharacterOverlays>();
        root.AddComponent<CheckpointTaps>();
        // The components wake here, so a reference that an Awake needs has to be assigned above
        // this line.
        root.SetActive(true);
        return hud;
    }

    /// <summary>Registers the templates the settings name (the damage number), once per resource reset.</summary>
    public static void RegisterTemplates()
    {
        // The lookup doubles as the guard: a second Build finds the template and registers
        // nothing, while a build after the resources were reset finds none and registers it again.
        if (Resources.Load<Prefab>(HealthParticleTemplate) is null)
        {
            Resources.Register(new Prefab<HealthParticle>(HealthParticleTemplate, BuildHealthParticle));
        }
    }

    /// <summary>
    /// Makes the full-screen damage flash, the low-health vignette and the layer for directional
    /// damage arcs. LevelUi goes on the root rather than on the layers it refers to, so it stays
    /// active while those layers are switched off.
    /// </summary>
    private static void BuildOverlays(Hud hud, GameObject root)
    {
        var overlays = Stretch(root, "Overlays");
        var level = root.AddComponent<LevelUi>();
        var flash = Stretch(overlays, "GettingDamage");
        Tag(flash, UiGroup.DamageUi);
        // The vignette is generated at 240x135, one eighth of the reference size in each
        // direction, and stretched over the screen. It keeps the 16:9 shape, and a soft gradient
        // tolerates the enlargement.
        Img(flash, "Vignette", HudSprites.Vignette(240, 135), DamageColor with { A = 0.35f }).RaycastTarget = false;
        // Reaches the vignette as the layer's first child, which works because nothing else has
        // been added to the layer yet. A child created before it would be stretched in its place.
        FillParent(flash.Transform.GetChild(0).GameObject);
        var low = Stretch(overlays, "LowHp");
        Tag(low, UiGroup.LowHpUi);
        Img(low, "Vignette", HudSprites.Vignette(240, 135), DamageColor with { A = 0.8f }).RaycastTarget = false;
        FillParent(low.Transform.GetChild(0).GameObject);
        level.gettingDamage = flash;
        level.lowHpView = low;
        // Both layers start hidden, so a new match opens without a damage flash or a low-health
        // warning.
        flash.SetActive(false);
        low.SetActive(false);
        hud.LevelUi = level;

        var arcs = Stretch(overlays, "DamageArcs");
        Tag(arcs, UiGroup.DamageUi);
        var gettingDamage = arcs.AddComponent<GettingDamageUi>();
        // The callback describes a single arc: a 620-unit square image that ignores raycasts, with
        // the DamageArcUi given its image last. No arc exists in the layer until GettingDamageUi
        // makes one from this template.
        gettingDamage.arcPrefab = new Prefab<DamageArcUi>("DamageArc", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(620f, 620f);
            var image = go.AddComponent<Image>();
            image.Sprite = HudSprites.DamageArc(620, 34f);
            image.Color = DamageColor;
            image.RaycastTarget = false;
            go.AddComponent<DamageArcUi>().image = image;
        });
        hud.GettingDamageUi = gettingDamage;
    }

    private static void BuildKillFeed(Hud hud, GameObject root)
    {
        // The widths fill one line: a name takes 10 to 146 from the left, the 56-wide weapon sits
        // centred at 152 to 208, and the victim takes 214 to 350. That leaves 6 units between
        // columns, so a wider name or icon would overlap its neighbour.
        const float width = 360f, line = 44f, gap = 6f, font = 26f, name = 136f;
        // The height holds four lines and the three gaps between them: 4 * 44 + 3 * 6 = 194.
        var panel = Panel(root, "KillFeed", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(width, 4 * line + 3 * gap));
        Tag(panel.GameObject, UiGroup.Messages);
        var list = Stretch(panel.GameObject, "Lines");
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = gap;
        var feed = panel.GameObject.AddComponent<KillsLogUi>();
        // The feed fades on its own group, inside the group the preset switches.
        var fade = list.AddComponent<CanvasGroup>();
        // The feed starts fully transparent, so nothing shows before the first kill. Entries go
        // under this same object, where the layout group stacks them and this alpha fades them
        // together.
        fade.Alpha = 0f;
        feed.group = fade;
        feed.container = list.Transform;
        feed.colorRedTeam = TeamColor.Red;
        feed.colorBlueTeam = new Color(0.45f, 0.6f, 1f, 1f);
        feed.colorPlayerTeam = TeamColor.User;
        // Each entry builds its own background, two names and weapon icon. The texts are empty and
        // the icon has no sprite because they depend on the kill being reported.
        feed.prefabEntry = new Prefab<KillsLogEntryUi>("KillFeedLine", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(width, line);
            var bg = go.AddComponent<Image>();
            bg.Sprite = HudSprites.Rounded((int)width, (int)line, 10f);
            bg.Color = PanelColor;
            bg.RaycastTarget = false;
            var entry = go.AddComponent<KillsLogEntryUi>();
            entry.textKiller = Text(go, "Killer", string.Empty, font, TextAnchor.MiddleRight, Color.White);
            Place(entry.textKiller.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(name, line), new Vector2(0f, 0.5f));
            entry.imageWeapon = Img(go, "Weapon", null, Color.White);
            entry.imageWeapon.PreserveAspect = true;
            entry.imageWeapon.RaycastTarget = false;
            Place(entry.imageWeapon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 28f));
            entry.textVictim = Text(go, "Victim", string.Empty, font, TextAnchor.MiddleLeft, Color.White);
            Place(entry.textVictim.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(name, line), new Vector2(1f, 0.5f));
        });
        hud.KillsLogUi = feed;
    }

    private static void BuildTopCentre(Hud hud, GameObject root)
    {
        const float width = 300f;
        // The 120-unit height is shared from the top down by the timer (0 to 56), the team bar (64
        // to 80) and the checkpoint bars (88 to 120), with 8 units between them.
        var panel = Panel(root, "MatchStatus", new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(width, 120f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var pill = Img(panel.GameObject, "TimerBack", HudSprites.Rounded(170, 56, 28f), PanelColor);
        Place(pill.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(170f, 56f), new Vector2(0.5f, 1f));
        var timer = Text(pill.GameObject, "Timer", "00:00", 42f, TextAnchor.MiddleCenter, Color.White);
        FillParent(timer.GameObject);
        // The timer label belongs to LevelUi, which BuildOverlays has already put on the root.
        hud.LevelUi.textTimer = timer;

        // The user's team's share of the map, in Blue over the rest in Red.
        var track = Img(panel.GameObject, "TeamProgressBack", HudSprites.Rounded((int)width, 16, 8f), TeamColor.Red);
        Place(track.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(width, 16f), new Vector2(0.5f, 1f));
        var blue = Img(track.GameObject, "Blue", HudSprites.Rounded((int)width, 16, 8f), TeamColor.Blue);
        FillParent(blue.GameObject);
        // Only the blue part is a fill; the red track beneath shows through as the remainder, so
        // the two always add up to the full width. A fill of 0.7 gives 210 blue units and 90 red
        // ones. The even split is the starting state.
        HorizontalFill(blue, 0.5f);
        var progress = track.GameObject.AddComponent<TeamsProgressUi>();
        progress.image = blue;
        hud.TeamsProgressUi = progress;

        var bars = new GameObject("CheckpointBars");
        bars.Transform.SetParent(panel.Transform, false);
        var brt = bars.AddComponent<RectTransform>();
        Place(brt, new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(width, 32f), new Vector2(0.5f, 1f));
        bars.AddComponent<CanvasGroup>();
        Tag(bars, UiGroup.CheckPoints);
        bars.AddComponent<HudRow>().spacing = 10f;
        var container = bars.AddComponent<ProgressBarsContainer>();
        container.progressBarPrefab = new Prefab<CheckPointProgressBar>("CheckpointBar", BuildCheckpointBar);
        hud.ProgressBarsContainer = container;
    }

    /// <summary>
    /// Template for one checkpoint's status: a 12-high bar at the bottom and a 20-high name above
    /// it, together 32. It stacks one bar per team value in the same place and leaves one of them
    /// active.
    /// </summary>
    private static void BuildCheckpointBar(GameObject go)
    {
        // Five bars and their gaps fit the 300-wide status panel.
        const int w = 52, h = 12;
        // Five bars with the row's spacing of 10 take 5 * 52 + 4 * 10 = 300, exactly the panel
        // width, so a wider bar or a sixth checkpoint would overrun it.
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, 32f);
        var bar = go.AddComponent<CheckPointProgressBar>();
        // Indexed by the numeric value of TeamType, so the order has to follow the enum. A new
        // team value needs an entry here, a higher loop bound and a slot in teamProgressBars.
        var colours = new[] { NeutralColor, TeamColor.Red, TeamColor.Blue };
        for (int team = 0; team < 3; team++)
        {
            var holder = new GameObject(((TeamType)team).ToString());
            holder.Transform.SetParent(go.Transform, false);
            var hrt = holder.AddComponent<RectTransform>();
            Place(hrt, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(w, h), new Vector2(0.5f, 0f));
            var back = Img(holder, "Track", HudSprites.Rounded(w, h, 6f), TrackColor);
            FillParent(back.GameObject);
            var fill = Img(holder, "Fill", HudSprites.Rounded(w, h, 6f), colours[team]);
            FillParent(fill.GameObject);
            HorizontalFill(fill, 1f);
            // The stored reference is the fill, whose parent is the holder. Each holder also owns
            // its track, so switching a holder switches the whole bar for that team.
            bar.teamProgressBars[team] = fill;
            // A neutral point shows its grey bar until the first capture message.
            holder.SetActive(team == (int)TeamType.Unknown);
        }
        var letter = Text(go, "Name", string.Empty, 18f, TextAnchor.MiddleCenter, Color.White);
        Place(letter.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(w, 20f), new Vector2(0.5f, 1f));
    }

    private static void BuildWeapon(Hud hud, GameObject root)
    {
        var panel = Panel(root, "Weapon", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(200f, 96f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var back = Img(panel.GameObject, "Back", HudSprites.Rounded(200, 96, 18f), PanelColor);
        FillParent(back.GameObject);
        var icon = Img(panel.GameObject, "Icon", null, Color.White);
        icon.RaycastTarget = false;
        Place(icon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 64f));
        // The icon has no sprite at this point, so its image is disabled and only the back plate
        // shows. The object itself stays active.
        icon.Enabled = false;
        var weapon = panel.GameObject.AddComponent<WeaponUI>();
        weapon.image = icon;
        hud.WeaponUI = weapon;
    }

    /// <summary>
    /// Lays out the health panel: a cross and the numbers along the top, the bar along the bottom.
    /// The cross occupies 4 to 40 and the numbers begin at 52, filling the remaining 388 of the 440
    /// units.
    /// </summary>
    private static void BuildHealth(Hud hud, GameObject root)
    {
        const int w = 440, barH = 30;
        var panel = Panel(root, "Health", new Vector2(0f, 0f), new Vector2(Margin, Margin), new Vector2(w, 96f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var numbers = Text(panel.GameObject, "Numbers", "100 / 100", 32f, TextAnchor.MiddleLeft, Color.White);
        Place(numbers.RectTransform, new Vector2(0f, 1f), new Vector2(52f, 0f), new Vector2(w - 52f, 44f), new Vector2(0f, 1f));
        var cross = new GameObject("Cross");
        cross.Transform.SetParent(panel.Transform, false);
        Place(cross.AddComponent<RectTransform>(), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(36f, 36f), new Vector2(0f, 1f));
        // The cross is two overlapping bars, 12x36 and 36x12, centred in a 36x36 holder.
        var v = Img(cross, "V", HudSprites.Rounded(12, 36, 3f), HealthColor);
        Place(v.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 36f));
        var hz = Img(cross, "H", HudSprites.Rounded(36, 12, 3f), HealthColor);
        Place(hz.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 12f));
        var track = Img(panel.GameObject, "Track", HudSprites.Rounded(w, barH, 8f), TrackColor);
        Place(track.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 8f), new Vector2(w, barH), new Vector2(0f, 0f));
        // The order of creation is the layering: track, then red, then green on top. Red is
        // visible only where its fill exceeds the green one. With green at 0.6 and red at 0.8, red
        // shows from 264 to 352 of the 440 units.
        var red = Img(track.GameObject, "Red", HudSprites.Rounded(w, barH, 8f), DamageColor);
        FillParent(red.GameObject);
        HorizontalFill(red, 1f);
        var fill = Img(track.GameObject, "Fill", HudSprites.Rounded(w, barH, 8f), HealthColor);
        FillParent(fill.GameObject);
        HorizontalFill(fill, 1f);
        // These go to the LevelUi made by BuildOverlays, so health, timer and damage feedback
        // share one component.
        hud.LevelUi.healthValue = numbers;
        hud.LevelUi.healthRedProgress = red;
        hud.LevelUi.healthProgress = fill;
    }

    /// <summary>
    /// Creates an empty row that CheckpointButtons fills from the template. Five 120-unit buttons
    /// with 16 between them take 664 of the 700 units.
    /// </summary>
    private static void BuildCheckpointButtons(Hud hud, GameObject root)
    {
        var row = Panel(root, "CheckpointButtons", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(700f, 132f));
        Tag(row.GameObject, UiGroup.CheckPoints);
        row.GameObject.AddComponent<HudRow>().spacing = 16f;
        var buttons = row.GameObject.AddComponent<CheckpointButtons>();
        buttons.buttonPrefab = new Prefab<CheckpointUi>("CheckpointButton", BuildCheckpointButton);
        hud.CheckpointButtons = buttons;
    }

    /// <summary>
    /// Template for one checkpoint button. The slot carries CheckpointUi and keeps the layout size,
    /// while everything visible or clickable is in the child that CheckpointUi switches on and off.
    /// The checkpoint itself is not assigned here; while it is null, CheckpointUi finds no free
    /// spot and asks for the busy marker.
    /// </summary>
    private static void BuildCheckpointButton(GameObject slot)
    {
        const int size = 120;
        slot.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        var buttonGo = new GameObject("Button");
        buttonGo.Transform.SetParent(slot.Transform, false);
        buttonGo.AddComponent<RectTransform>();
        FillParent(buttonGo);
        // The hit area stays while the graphic swaps with the busy marker.
        var hit = buttonGo.AddComponent<Image>();
        // Added directly instead of through Img, which turns raycasts off. This transparent disc
        // is what receives the press, whichever of the two discs above it is showing.
        hit.Sprite = HudSprites.Disc(size);
        hit.Color = Color.Clear;
        var ring = Img(buttonGo, "Ring", HudSprites.Ring(size, 6f), Color.White with { A = 0.85f });
        FillParent(ring.GameObject);
        // The graphic and the busy marker are the same size, 104, and share a centre, so one
        // replaces the other without a shift. They leave an 8-unit rim on each side inside the
        // 120-unit button.
        var graphic = Img(buttonGo, "Graphic", HudSprites.Disc(size - 16), TeamColor.Blue with { A = 0.85f });
        Place(graphic.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        graphic.RaycastTarget = false;
        var busy = Img(buttonGo, "Busy", HudSprites.Disc(size - 16), new Color(0.25f, 0.25f, 0.28f, 0.85f));
        Place(busy.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        busy.RaycastTarget = false;
        var bar = Img(busy.GameObject, "Bar", HudSprites.Rounded(60, 12, 6f), DamageColor);
        Place(bar.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(60f, 12f));
        busy.GameObject.SetActive(false);
        // Created after both discs so that the letter draws over whichever is active.
        var letter = Text(buttonGo, "Letter", string.Empty, 56f, TextAnchor.MiddleCenter, Color.White);
        FillParent(letter.GameObject);
        var button = buttonGo.AddComponent<Button>();
        // CheckpointUi switches this target graphic's object against the busy marker, so it has to
        // be the coloured disc and not the hit area; otherwise the button would lose its press
        // target when the spot is taken.
        button.TargetGraphic = graphic;
        buttonGo.AddComponent<ButtonFeedback>().target = buttonGo.Transform;
        // Has to be on the slot, since CheckpointUi deactivates the button object and runs the
        // delayed hides itself. Its Awake adds a listener to the button, so the slot must not wake
        // before both references below are set.
        var ui = slot.AddComponent<CheckpointUi>();
        ui.button = button;
        ui.busyPoint = busy.GameObject;
    }

    private static void BuildShootButton(Hud hud, GameObject root)
    {
        var panel = Panel(root, "ShootButton", new Vector2(1f, 0f), new Vector2(-Margin, 130f), new Vector2(150f, 150f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var go = new GameObject("Button");
        go.Transform.SetParent(panel.Transform, false);
        go.AddComponent<RectTransform>();
        FillParent(go);
        // As with the checkpoint buttons, the Image is added directly so that Img does not switch
        // its raycasts off. The ring on top comes from Img and lets the press through to this
        // disc.
        var disc = go.AddComponent<Image>();
        disc.Sprite = HudSprites.Disc(150);
        disc.Color = DamageColor with { A = 0.75f };
        var ring = Img(go, "Ring", HudSprites.Ring(70, 8f), Color.White);
        Place(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        hud.ShootButton = go.AddComponent<ButtonWithEvents>();
    }

    /// <summary>
    /// Builds three layers around the screen centre: the crosshair arms, the hit marker and the
    /// fire-delay ring. Each has a canvas group of its own inside the panel's group, so one can
    /// fade alone while the panel's group still affects all three.
    /// </summary>
    private static void BuildCrosshair(Hud hud, GameObject root)
    {
        var panel = Panel(root, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f), new Vector2(0.5f, 0.5f));
        Tag(panel.GameObject, UiGroup.Aim);
        var arms = Stretch(panel.GameObject, "Arms");
        var armsGroup = arms.AddComponent<CanvasGroup>();
        // Creates one arm at the centre with no offset, so the spread between arms is not set
        // here. The shadow is a child and therefore moves with its arm; it is 4 units larger each
        // way, so a 6x24 arm gets a 10x28 shadow, 2 units beyond every edge.
        RectTransform Arm(string name, Vector2 size)
        {
            var arm = Img(arms, name, HudSprites.Rounded((int)size.X, (int)size.Y, 3f), Color.White);
            arm.RaycastTarget = false;
            Place(arm.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var shadow = Img(arm.GameObject, "Shadow", HudSprites.Rounded((int)size.X + 4, (int)size.Y + 4, 4f), new Color(0f, 0f, 0f, 0.35f));
            Place(shadow.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(4f, 4f));
            shadow.GameObject.Transform.SetAsFirstSibling();
            return arm.RectTransform;
        }
        var aim = panel.GameObject.AddComponent<AimCrosshairUi>();
        // Looked up by the type's own name, so renaming the class also changes the key the preset
        // has to be stored under.
        aim.crosshairPreset = PresetLibrary.Get<CrosshairPreset>(nameof(CrosshairPreset));
        aim.aimTopImage = Arm("Top", new Vector2(6f, 24f));
        aim.aimBottomImage = Arm("Bottom", new Vector2(6f, 24f));
        aim.aimLeftImage = Arm("Left", new Vector2(24f, 6f));
        aim.aimRightImage = Arm("Right", new Vector2(24f, 6f));
        aim.aimCenterImage = Arm("Center", new Vector2(6f, 6f));
        aim.crosshairGroup = armsGroup;
        var marker = Stretch(panel.GameObject, "HitMarker");
        var shootGroup = marker.AddComponent<CanvasGroup>();
        // Invisible until a hit; its separate group keeps the marker's fade from touching the
        // arms.
        shootGroup.Alpha = 0f;
        var x = Img(marker, "X", HudSprites.HitMarker(72, 5f), Color.White);
        x.RaycastTarget = false;
        Place(x.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        aim.shootGroup = shootGroup;
        hud.AimCrosshairUi = aim;

        // The fire-delay ring sits round the crosshair and has its own group.
        var ringHolder = new GameObject("FireDelay");
        ringHolder.Transform.SetParent(panel.Transform, false);
        ringHolder.AddComponent<RectTransform>();
        FillParent(ringHolder);
        ringHolder.AddComponent<CanvasGroup>();
        Tag(ringHolder, UiGroup.AimProgress);
        // The ring's images sit one level below the component, so the container can be hidden
        // without deactivating PlayerFireDelayUi. It starts hidden, with an empty fill that grows
        // round from the top.
        var ringContainer = Stretch(ringHolder, "Ring");
        var back = Img(ringContainer, "Back", HudSprites.Ring(150, 6f), new Color(0f, 0f, 0f, 0.3f));
        Place(back.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var fill = Img(ringContainer, "Fill", HudSprites.Ring(150, 6f), Color.White);
        Place(fill.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.RadialTop;
        fill.FillAmount = 0f;
        var delay = ringHolder.AddComponent<PlayerFireDelayUi>();
        delay.container = ringContainer;
        delay.image = fill;
        delay.fromColor = new Color(1f, 0.55f, 0.2f, 0.9f);
        delay.toColor = HealthColor with { A = 0.9f };
        ringContainer.SetActive(false);
        hud.PlayerFireDelayUi = delay;
    }

    /// <summary>
    /// Places four notices by their centres relative to the screen centre. The death notice spans
    /// 97 to 167 above it, the capture message 174 to 230 and the end banner 236 to 320, while the
    /// kill banner spans 115 to 185 below. The crosshair panel reaches 90 each way, so changing a
    /// height or offset needs a check of its neighbours.
    /// </summary>
    private static void BuildMessages(Hud hud, GameObject root)
    {
        // Stacked above the crosshair, nearest first: death notice, capture message, end banner; the kill banner below it.
        var death = Panel(root, "DeathNotice", new Vector2(0.5f, 0.5f), new Vector2(0f, 132f), new Vector2(540f, 70f), new Vector2(0.5f, 0.5f));
        Tag(death.GameObject, UiGroup.Messages);
        // The content is in a child view so that the notice can be hidden while its component and
        // visibility group stay on an active parent. The end and kill banners use the same split.
        var deathView = Stretch(death.GameObject, "View");
        var deathBack = Img(deathView, "Back", HudSprites.Rounded(540, 70, 20f), PanelColor);
        FillParent(deathBack.GameObject);
        var skull = Img(deathView, "Skull", HudSprites.Skull(52), DamageColor);
        Place(skull.RectTransform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        var killer = Text(deathView, "Killer", string.Empty, 40f, TextAnchor.MiddleCenter, TeamColor.Red);
        Place(killer.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(440f, 70f));
        // The global prefix is required: inside the Qentor.Ui namespace a plain Ui would resolve
        // to Qentor.Ui instead of the top-level namespace.
        var notice = death.GameObject.AddComponent<global::Ui.PlayerKilledUi>();
        notice.killer = killer;
        notice.view = deathView;
        hud.PlayerKilledUi = notice;

        var capture = Panel(root, "CaptureMessage", new Vector2(0.5f, 0.5f), new Vector2(0f, 202f), new Vector2(500f, 56f), new Vector2(0.5f, 0.5f));
        Tag(capture.GameObject, UiGroup.Messages);
        var captureBack = Img(capture.GameObject, "Back", HudSprites.Rounded(500, 56, 28f), TeamColor.Blue with { A = 0.7f });
        FillParent(captureBack.GameObject);
        captureBack.GameObject.SetActive(false);
        var captureLabel = Text(capture.GameObject, "Message", string.Empty, 34f, TextAnchor.MiddleCenter, Color.White);
        FillParent(captureLabel.GameObject);
        // CapturePointUi is given only the label, so the mirror links the back plate to it. It
        // sits on the panel, apart from both objects, and the plate starts inactive.
        var mirror = capture.GameObject.AddComponent<ActiveMirror>();
        mirror.source = captureLabel.GameObject;
        mirror.target = captureBack.GameObject;
        var captureUi = capture.GameObject.AddComponent<CapturePointUi>();
        captureUi.message = captureLabel;
        hud.CapturePointUi = captureUi;

        var end = Panel(root, "EndBanner", new Vector2(0.5f, 0.5f), new Vector2(0f, 278f), new Vector2(600f, 84f), new Vector2(0.5f, 0.5f));
        Tag(end.GameObject, UiGroup.Messages);
        var endUiGo = Stretch(end.GameObject, "Banner");
        var endView = Stretch(endUiGo, "View");
        var endBack = Img(endView, "Back", HudSprites.Rounded(600, 84, 22f), PanelColor);
        FillParent(endBack.GameObject);
        var endText = Text(endView, "Text", string.Empty, 56f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f, 1f));
        FillParent(endText.GameObject);
        var endUi = endUiGo.AddComponent<GameEndInfoUi>();
        endUi.textField = endText;
        endUi.view = endView;
        hud.GameEndInfoUi = endUi;

        var streak = Panel(root, "KillBanner", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(500f, 70f), new Vector2(0.5f, 0.5f));
        Tag(streak.GameObject, UiGroup.Streak);
        var streakView = Stretch(streak.GameObject, "View");
        var streakBack = Img(streakView, "Back", HudSprites.Rounded(500, 70, 22f), DamageColor with { A = 0.8f });
        FillParent(streakBack.GameObject);
        var streakSkull = Img(streakView, "Skull", HudSprites.Skull(50), Color.White);
        Place(streakSkull.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f));
        var victim = Text(streakView, "Victim", string.Empty, 40f, TextAnchor.MiddleCenter, Color.White);
        Place(victim.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(400f, 70f));
        var animator = streakView.AddComponent<Animator>();
        // The animator is on the view itself because the clips use an empty path, which addresses
        // the animator's own object. The banner scales as a whole, back plate, skull and name
        // together.
        animator.RuntimeAnimatorController = StreakController();
        var streakUi = streak.GameObject.AddComponent<StreakUi>();
        streakUi.victim = victim;
        streakUi.view = streakView;
        hud.StreakUi = streakUi;
    }

    /// <summary>The kill banner's animation: a pop-in that holds, then a shrink-away state named "Finish"; both run at the "speed" parameter.</summary>
    internal static AnimatorController StreakController()
    {
        var controller = new AnimatorController("KillBanner");
        // Both states name this parameter as their speed, so the name has to match in all three
        // places. At 1 they play at their normal rate.
        controller.AddFloat("speed", 1f);
        var show = new AnimationClip("Show").AddTrack(string.Empty, AnimatedProperty.Scale, t =>
        {
            // The values are offsets from the resting scale. At t = 0 the result is -0.5 (half
            // size), at 0.5 both branches give 0.3 (an overshoot to 1.3), and at 1 it is back to 0
            // (normal size). Changing one slope without the other makes the scale jump at the
            // midpoint.
            float s = t < 0.5f ? -0.5f + t * 1.6f : 0.3f - (t - 0.5f) * 0.6f;
            return new Vector3(s, s, 0f);
        });
        var finish = new AnimationClip("Finish").AddTrack(string.Empty, AnimatedProperty.Scale, t => new Vector3(-t, -t, 0f));
        controller.BaseLayer.AddState("Show", 0.5f, motion: show).SpeedParameter = "speed";
        // Uses the constant from StreakUi so that the state can be found by the same name there.
        // No transition is added between the two states, so the shrink has to be started from
        // outside.
        controller.BaseLayer.AddState(StreakUi.FinishState, 0.3f, motion: finish).SpeedParameter = "speed";
        return controller;
    }

    /// <summary>The over-head canvas of a fighter: name plate with flag and health bar, plus its damage-number emitter.</summary>
    public static GameObject BuildOverhead(Character character)
    {
        // The holder stays inactive until the end because CharacterUi subscribes to its
        // character's events in Awake, and the character is assigned only after the component is
        // added.
        var holder = new GameObject("Overhead");
        holder.SetActive(false);
        holder.Transform.SetParent(character.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        var ui = holder.AddComponent<CharacterUi>();
        ui.character = character;

        var container = new GameObject("Canvas");
        container.Transform.SetParent(holder.Transform, false);
        // The scaler multiplies this by the distance, so it sets the on-screen size: about 140 px of 720.
        container.Transform.LocalScale = new Vector3(0.0013f);
        container.AddComponent<RectTransform>().SizeDelta = new Vector2(260f, 90f);
        container.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        container.AddComponent<Billboard>();
        container.AddComponent<UiScaler>();
        container.AddComponent<SightFade>();
        // Only the canvas is handed over for hiding. CharacterUi on the holder and the
        // damage-number emitter beside the canvas stay active after a death.
        ui.uiContainer = container;

        var info = new GameObject("Info");
        info.Transform.SetParent(container.Transform, false);
        // The plate takes the top 50 of the 90 units and the health bar spans 8 to 30 from the
        // bottom, leaving 10 between them. Within the plate the flag ends at 54 and the name runs
        // from 64 to 260.
        Place(info.AddComponent<RectTransform>(), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260f, 50f), new Vector2(0.5f, 1f));
        info.AddComponent<CanvasGroup>();
        Tag(info, UiGroup.BotInfo);
        var flag = Img(info, "Flag", null, Color.White);
        flag.PreserveAspect = true;
        Place(flag.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(54f, 36f), new Vector2(0f, 0.5f));
        var name = Text(info, "Name", string.Empty, 36f, TextAnchor.MiddleLeft, TeamColor.Red);
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Place(name.RectTransform, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(196f, 50f), new Vector2(0f, 0.5f));
        var plate = info.AddComponent<PlayerInfoUi>();
        plate.flag = flag;
        plate.name = name;

        var hp = new GameObject("Health");
        hp.Transform.SetParent(container.Transform, false);
        Place(hp.AddComponent<RectTransform>(), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(220f, 22f), new Vector2(0.5f, 0f));
        hp.AddComponent<CanvasGroup>();
        Tag(hp, UiGroup.BotHp);
        var track = Img(hp, "Track", HudSprites.Rounded(220, 22, 6f), TrackColor);
        FillParent(track.GameObject);
        // The white trail lies between track and fill, so it shows only where it is longer than
        // the coloured bar, as when it lags behind after a loss of health.
        var trail = Img(hp, "Trail", HudSprites.Rounded(220, 22, 6f), Color.White);
        FillParent(trail.GameObject);
        HorizontalFill(trail, 1f);
        var fill = Img(hp, "Fill", HudSprites.Rounded(220, 22, 6f), TeamColor.Red);
        FillParent(fill.GameObject);
        HorizontalFill(fill, 1f);
        var bar = hp.AddComponent<HealthBarUi>();
        bar.character = character;
        bar.progress = fill;
        bar.progressAnimation = trail;

        // Parented to the holder rather than the canvas, so the numbers avoid both the canvas's
        // tiny scale and its hiding on death; the damage of the killing shot can still appear.
        var emitter = new GameObject("DamageNumbers");
        emitter.Transform.SetParent(holder.Transform, false);
        emitter.AddComponent<HealthEmitterUi>().character = character;
        holder.SetActive(true);
        return holder;
    }

    /// <summary>
    /// Template for one damage number, with its own world-space canvas because it is not drawn
    /// inside the HUD's. At a scale of 0.005 its 200x80 rectangle measures 1 by 0.4 world units
    /// before any parent scale.
    /// </summary>
    private static void BuildHealthParticle(GameObject go)
    {
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 80f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.Transform.LocalScale = new Vector3(0.005f);
        go.AddComponent<Billboard>();
        var text = Text(go, "Text", string.Empty, 64f, TextAnchor.MiddleCenter, Color.White);
        FillParent(text.GameObject);
        go.AddComponent<HealthParticle>().text = text;
    }

    // Layout helpers: every rectangle is given by an anchor point, a pivot, an offset and a size in reference units.

    private static RectTransform Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // A panel's pivot defaults to its anchor, so the offset is measured from the matching
        // corner or edge. Anchor (0, 1) with offset (24, -24) puts the top left corner 24 units in
        // from both edges.
        Place(rt, anchor, offset, size, pivot ?? anchor);
        go.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>
    /// Both anchors meet in one point, which makes SizeDelta the actual size. The default pivot is
    /// the centre, so an element tied to an edge has to pass its own: a 52-wide icon at offset 20
    /// from the left would otherwise start at 20 - 26 = -6, outside its parent.
    /// </summary>
    internal static void Place(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
    }

    private static GameObject Stretch(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        FillParent(go);
        return go;
    }

    /// <summary>
    /// With the anchors on opposite corners, SizeDelta is the difference from the parent's size, so
    /// zero makes the rectangle follow the parent exactly, even when that is resized later. Adds
    /// the rectangle if the object has none.
    /// </summary>
    private static void FillParent(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Creates a decorative image. Raycasts are off so that it cannot swallow a press meant for a
    /// control beneath it; a pressable surface has to add its Image directly. The sprite may be
    /// null when it is chosen at run time, as for weapons and flags.
    /// </summary>
    private static Image Img(GameObject parent, string name, Sprite? sprite, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(GameObject parent, string name, string text, float size, TextAnchor alignment, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.OutlineColor = Outline;
        // The outline grows with the font but never falls below 2 units: size 56 gets 3.5, while
        // size 26 would get 1.625 and is raised to 2. The limit takes over below size 32.
        label.OutlineWidth = MathF.Max(2f, size / 16f);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    /// <summary>
    /// Makes the image show only its left part, given as a share from 0 to 1. The rectangle keeps
    /// its full size, so a bar changes length through FillAmount alone.
    /// </summary>
    private static void HorizontalFill(Image image, float amount)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.FillAmount = amount;
    }

    /// <summary>
    /// Assigns the object to visibility groups and makes sure it has a canvas group first. Call it
    /// once per object, since each call adds another ActiveUIForUA.
    /// </summary>
    private static void Tag(GameObject go, UiGroup groups)
    {
        if (go.GetComponent<CanvasGroup>() is null)
        {
            go.AddComponent<CanvasGroup>();
        }
        go.AddComponent<ActiveUIForUA>().uiGroups = groups;
    }
}
