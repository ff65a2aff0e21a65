/*
 * Checks the battle page entry by entry: what it lists, what each entry starts from and what it
 * writes to the preset. Most tests call a widget's OnChange directly, while the two switch tests
 * go through Build, which puts the page into a canvas and presses the view's arrow buttons. The
 * tests share a private preset, passed to the page in place of the global one, and a counter of
 * its update events. A page copies the preset's values when it is constructed, so a test sets the
 * preset first and calls Page afterwards.
 */
using DevMenu;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Kit;

namespace Qentor.Game.Tests.DevMenu;

public sealed class BattlePageTests : DevMenuTest
{
    private readonly UAPreset preset = new();
    /// <summary>
    /// Counts OnUpdateSettings. xUnit makes a new instance of the class for every test, so it
    /// starts at zero with a fresh preset.
    /// </summary>
    private int raised;

    /// <summary>
    /// Subscribes before any page exists, so an event raised while a page is being built would be
    /// counted too and would break the exact totals below.
    /// </summary>
    public BattlePageTests() => preset.OnUpdateSettings += () => raised++;

    private static GameSettings Settings(params string[] labels)
    {
        var settings = new GameSettings();
        settings.weaponsPrefabs.AddRange(labels.Select(l => new WeaponPrefabData { uaLabel = l }));
        return settings;
    }

    /// <summary>
    /// The templates build nothing and are named L0, L1 and so on, while the switch shows "Level
    /// 0": the page labels levels by position and not by template name.
    /// </summary>
    private static Prefab[] Levels(int count) => Enumerable.Range(0, count).Select(i => new Prefab("L" + i, _ => { })).ToArray();

    private readonly List<BaseDevContent> pages = new();

    /// <summary>
    /// With no weapon labels given it falls back to AK and Sniper, so the weapon switch has two
    /// items. The page is remembered in the list for Dispose to detach.
    /// </summary>
    private BattleGameContent Page(int levels = 3, params string[] weapons)
    {
        var page = new BattleGameContent(Settings(weapons.Length == 0 ? ["AK", "Sniper"] : weapons), preset, Levels(levels));
        pages.Add(page);
        return page;
    }

    /// <summary>
    /// Single makes a missing or doubled label fail right here. The type filter keeps apart widgets
    /// of different kinds that might share a label.
    /// </summary>
    private static T Entry<T>(BaseDevContent page, string label) where T : Widget
        => page.Widgets.OfType<T>().Single(w => w.Label == label);

    public override void Dispose()
    {
        // A static flag that building a page sets from the preset, so it would carry over into
        // later tests if left on.
        ShootableWeapon.DebugShooting = false;
        // Pages never built into a canvas keep following it until detached.
        pages.ForEach(p => p.Detach());
        base.Dispose();
    }

    [Fact]
    public void Entries_AreInOrder_WithTheirKindsAndLabels()
    {
        var page = Page();
        string[] expected =
        [
            "slider Прозрачность меню", "tumbler Интерфейс", "tumbler Статичный интерфейс", "tumbler Имена и флаг врагов",
            "tumbler Полоса хп у врагов", "tumbler Прицел", "tumbler Прогрессбар прицела снайперки", "tumbler Виньетка урона",
            "tumbler Виньетка низкого хп", "tumbler Стрик", "tumbler Сообщения", "tumbler Чекпоинты",
            "separator Цвета игроков", "colour Цвет команды игрока", "colour Цвет брони команды игрока",
            "colour Цвет команды противника", "colour Цвет брони команды противника",
            "separator Цвета пуль", "colour Цвет пуль игрока", "colour Цвет пуль противника",
            "colour Цвет шлейфа пуль игрока", "colour Цвет шлейфа пуль противника",
            "separator Цвета построек", "colour Цвет построек игрока", "colour Цвет построек противника",
            "colour Цвет облаков", "colour Цвет пола", "tumbler Случ. оруж.?", "switch Оружие",
            "separator Время матча:", "tumbler Бесконечно?", "separator Выбор уровня:", "switch Уровень",
            "button ", "tumbler Отладка стрельбы",
        ];
        // Joins kind and label into one string, so a change of order, kind or wording shows up in
        // a single comparison. The load button has an empty label, hence "button " with nothing
        // after it; its wording sits in Text.
        Assert.Equal(expected, page.Widgets.Select(w => w switch
        {
            SliderWidget => "slider ",
            TumblerWidget => "tumbler ",
            SeparatorWidget => "separator ",
            ColorWidget => "colour ",
            SwitchWidget => "switch ",
            ButtonWidget => "button ",
            _ => "? ",
        } + w.Label));
        // The index of the last of the 35 entries, which is also where the shooting tumbler stands
        // in the built menu.
        Assert.Equal(34, page.Widgets.Count - 1);
        Assert.Equal("Загрузить уровень", Assert.Single(page.Widgets.OfType<ButtonWidget>()).Text);
        Assert.Equal(["AK", "Sniper"], Entry<SwitchWidget>(page, "Оружие").Items);
        // The random entry takes item 0, so item i + 1 stands for level i and three levels give
        // four items.
        Assert.Equal(["Случайный", "Level 0", "Level 1", "Level 2"], Entry<SwitchWidget>(page, "Уровень").Items);
        Assert.All(page.Widgets.OfType<SwitchWidget>(), s => Assert.Equal(0, s.CurrentIndex));
    }

    [Theory]
    [InlineData("Статичный интерфейс", UiGroup.StaticUi)]
    [InlineData("Имена и флаг врагов", UiGroup.BotInfo)]
    [InlineData("Полоса хп у врагов", UiGroup.BotHp)]
    [InlineData("Прицел", UiGroup.Aim)]
    [InlineData("Прогрессбар прицела снайперки", UiGroup.AimProgress)]
    [InlineData("Виньетка урона", UiGroup.DamageUi)]
    [InlineData("Виньетка низкого хп", UiGroup.LowHpUi)]
    [InlineData("Стрик", UiGroup.Streak)]
    [InlineData("Сообщения", UiGroup.Messages)]
    [InlineData("Чекпоинты", UiGroup.CheckPoints)]
    public void GroupTumbler_StartsFromThePreset_AndFlipsOnlyItsBit(string label, UiGroup flag)
    {
        // Clears the tested bit before the page is built, so the tumbler has to start off; a
        // tumbler that ignored the preset and started on would be caught.
        preset.UiGroups = UiGroup.All & ~flag;
        var tumbler = Entry<TumblerWidget>(Page(), label);
        Assert.False(tumbler.IsOn);

        // On must restore exactly All and off must bring back All without this flag, so a tumbler
        // that touched a neighbouring bit fails one of the two comparisons.
        tumbler.OnChange!(true);
        Assert.Equal(UiGroup.All, preset.UiGroups);
        tumbler.OnChange(false);
        Assert.Equal(UiGroup.All & ~flag, preset.UiGroups);
        // Two writes, two events: neither the direct assignment to UiGroups nor building the page
        // raises one.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void ColourEntries_StartAtThePresetsColour_AndWriteTheirOwnValue()
    {
        // Pairs each label with the preset value it must write, so two entries wired crosswise are
        // found by name.
        var cases = new (string Label, Func<UAPreset, Color> Read)[]
        {
            ("Цвет команды игрока", p => p.BlueTeamColor), ("Цвет брони команды игрока", p => p.BlueTeamArmorColor),
            ("Цвет команды противника", p => p.RedTeamColor), ("Цвет брони команды противника", p => p.RedTeamArmorColor),
            ("Цвет пуль игрока", p => p.ColorBulletBlue), ("Цвет пуль противника", p => p.ColorBulletRed),
            ("Цвет шлейфа пуль игрока", p => p.ColorTrailBlue), ("Цвет шлейфа пуль противника", p => p.ColorTrailRed),
            ("Цвет построек игрока", p => p.BlueTeamBuildingColor), ("Цвет построек противника", p => p.RedTeamBuildingColor),
            ("Цвет облаков", p => p.CloudColor), ("Цвет пола", p => p.GroundColor),
        };
        // Set before the page is built and unlike a default, to show that the entry reads its
        // starting colour from the preset.
        preset.CloudColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        var page = Page();
        Assert.Equal(preset.CloudColor, Entry<ColorWidget>(page, "Цвет облаков").CurrentColor);
        for (int i = 0; i < cases.Length; i++)
        {
            // Gives every entry a different colour: i = 0 yields (0, 0.5, 1) and i = 11 yields
            // (0.55, 0.5, 0.45). The distinct count after the loop relies on this, since an entry
            // overwriting another's value would leave a duplicate.
            var colour = new Color(i / 20f, 0.5f, 1f - i / 20f, 1f);
            Entry<ColorWidget>(page, cases[i].Label).OnChange!(colour);
            Assert.Equal(colour, cases[i].Read(preset));
            Assert.Equal(i + 1, raised);
        }
        // Each entry wrote its own value only.
        Assert.Equal(cases.Length, cases.Select(c => c.Read(preset)).Distinct().Count());
    }

    [Fact]
    public void PlainTumblers_WriteTheirSwitch_AndDebugFollowsIntoTheWeaponKit()
    {
        // Set before the page is built, because construction itself must pass the flag on to
        // ShootableWeapon without a tumbler being touched.
        preset.DebugShooting = true;
        var page = Page();
        Assert.True(ShootableWeapon.DebugShooting);

        Entry<TumblerWidget>(page, "Интерфейс").OnChange!(false);
        Entry<TumblerWidget>(page, "Случ. оруж.?").OnChange!(false);
        Entry<TumblerWidget>(page, "Бесконечно?").OnChange!(true);
        Entry<TumblerWidget>(page, "Отладка стрельбы").OnChange!(false);
        // The tuple compares all the switches at once; its last two values show the preset and the
        // weapon kit changing together.
        Assert.Equal((false, false, true, false, false), (preset.IsUiEnable, preset.IsRandomWeapon, preset.IsInfiniteTimeMatch, preset.DebugShooting, ShootableWeapon.DebugShooting));
        Assert.Equal(4, raised);
    }

    [Fact]
    public void WeaponSwitch_WithTwoEqualLabels_SelectsTheFirst()
    {
        // The page receives the chosen label and looks up its index, so the second Pistol resolves
        // to the first one. Three steps right from AK show items 1, 2 and 0, but the preset gets
        // 1, 1 and 0.
        var page = Page(3, "AK", "Pistol", "Pistol");
        var view = Build(page, "Оружие");
        view.rightButton!.OnClick.Invoke();
        Assert.Equal(1, preset.CurrentIndexWeapon);
        view.rightButton.OnClick.Invoke();
        Assert.Equal(1, preset.CurrentIndexWeapon);
        view.rightButton.OnClick.Invoke();
        Assert.Equal(0, preset.CurrentIndexWeapon);
        // The event is raised for every press, even the second, which leaves the stored index at
        // 1.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void LevelSwitch_LeftFromRandom_WrapsToTheLastLevel_AndRandomMeansMinusOne()
    {
        var page = Page(levels: 3);
        var view = Build(page, "Уровень");
        // Left from item 0 wraps to item 3, "Level 2", and the preset stores 2: the item's index
        // less one for the random entry in front.
        view.leftButton!.OnClick.Invoke();
        Assert.Equal(("Level 2", 2), (view.selectedText!.Text, preset.SelectedLevel));
        view.rightButton!.OnClick.Invoke();
        // Right from the last item wraps back to the random entry, which is stored as the no-level
        // value and not as a list index.
        Assert.Equal(("Случайный", UAPreset.NoLevelSelectedFromUA), (view.selectedText.Text, preset.SelectedLevel));
        view.rightButton.OnClick.Invoke();
        Assert.Equal(0, preset.SelectedLevel);
    }

    [Fact]
    public void LoadButton_WithoutTouchingTheLevel_ReloadsTheMatchSceneForARandomLevel()
    {
        int builds = 0;
        // Replaces the match scene's builder with a counter, so the reload can be observed without
        // a real match that would consume the chosen level.
        SceneManager.Register(GameScenes.Game, _ => builds++);
        var page = Page();
        page.Widgets.OfType<ButtonWidget>().First().OnClick!();
        Assert.Equal(1, raised);
        // The load is checked after a tick, which gives a requested scene change its turn to run.
        Runtime.Tick();
        Assert.Equal(1, builds);
        Assert.Equal(UAPreset.NoLevelSelectedFromUA, preset.SelectedLevel);
    }

    [Fact]
    public void OpeningTheMenu_RaisesThePagesOwnEvent()
    {
        var seen = new List<bool>();
        // The event is static, so the listener is kept in a variable and removed in the finally
        // block; a failed check must not leave it attached for other tests.
        Action<bool> listen = seen.Add;
        BattleGameContent.OnDevContentEnabled += listen;
        try
        {
            var page = Page();
            DevMenuManager.Initialize(page);
            Canvas.ChangeDevMenuVisibility(true);
            Canvas.ChangeDevMenuVisibility(false);
            Assert.Equal([true, false], seen);

            // Once its canvas is gone the page no longer follows the menu.
            EngineObject.Destroy(Canvas.GameObject);
            Runtime.Tick();
            // Puts a plain page into a new menu, so there is something to open that is not the
            // battle page.
            DevMenuManager.Initialize(new BaseDevContent());
            Canvas.ChangeDevMenuVisibility(true);
            // Still two values: opening the new menu did not reach the old page. The page is kept
            // alive past this check, so the silence comes from its having stopped following and
            // not from garbage collection.
            Assert.Equal([true, false], seen);
            GC.KeepAlive(page);
        }
        finally
        {
            BattleGameContent.OnDevContentEnabled -= listen;
        }
    }

    /// <summary>
    /// Installs the page as the dev menu's content and returns the view made for the labelled
    /// switch, so the test can press its real arrow buttons.
    /// </summary>
    private UISwitchWidget Build(BaseDevContent page, string label)
    {
        DevMenuManager.Initialize(page);
        return View<UISwitchWidget>(Entry<SwitchWidget>(page, label));
    }
}
