/*
 * Checks the page and widget models on their own, without building a canvas. Input widgets parse
 * text in SetValue and pass on only what parses, and a page collects widgets in the order its Add
 * methods are called. Callbacks are invoked straight on the models, so no menu has to be open.
 */
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

public sealed class WidgetModelTests : GameTest
{
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-7", true, -7)]
    [InlineData("12a", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void IntInput_PassesOnOnlyWholeNumbers(string text, bool called, int expected)
    {
        var got = new List<int>();
        var widget = new InputIntWidget("n", got.Add);
        widget.SetValue(text);
        Assert.Equal(called ? [expected] : [], got);
        // Refused text leaves value at 0 and makes no call. 99999999999 is all digits but exceeds
        // int's maximum of 2147483647, so it is refused like "12a".
        Assert.Equal(expected, widget.value);
    }

    [Theory]
    [InlineData("1.5", true, 1.5f)]
    [InlineData("-0.25", true, -0.25f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("abc", false, 0f)]
    public void FloatInput_PassesOnOnlyNumbers(string text, bool called, float expected)
    {
        var got = new List<float>();
        var widget = new InputFloatWidget("f", got.Add);
        widget.SetValue(text);
        // Only a point separates decimals: "1,5" is refused, not read as 1.5 or 15.
        Assert.Equal(called ? [expected] : [], got);
        Assert.Equal(expected, widget.value);
    }

    [Fact]
    public void PlainInput_WithoutCallback_IsHarmless_AndWithOne_GetsTheText()
    {
        new InputWidget("a", null).SetValue("x");
        string? got = null;
        new InputWidget("b", s => got = s).SetValue("hello");
        Assert.Equal("hello", got);
    }

    [Fact]
    public void Page_StartsWithOpacitySlider_AndAddsInOrder_WithOnlyDropdownsNamed()
    {
        var page = new BaseDevContent();
        var chained = page.AddButtonWidget("b", "B", () => { })
            .AddDropdownWidget("d", ["x", "y"], _ => { }, 1, "levels")
            .AddSeparator("s")
            .AddColorSchemeWidget(null)
            .AddStaticCameraPresetsWidget();
        // The Add methods return the page itself, which is what makes chaining work.
        Assert.Same(page, chained);

        var slider = Assert.IsType<SliderWidget>(page.Widgets[0]);
        Assert.Equal(("Прозрачность меню", 0f, 0f, 1f), (slider.Label, slider.Value, slider.MinValue, slider.MaxValue));
        Assert.Equal(["Прозрачность меню", "b", "d", "s", "Color schemes", ""], page.Widgets.Select(w => w.Label));
        Assert.Equal(["", "", "levels", "", "", ""], page.Widgets.Select(w => w.InstanceName));
        Assert.Equal(1, Assert.IsType<DropdownWidget>(page.Widgets[2]).SelectedIndex);
        // The name is known but no view has been built yet, so the result is null, the same as for
        // an unknown name.
        Assert.Null(page.GetWidget<UIDropdownWidget>("levels"));
        Assert.Null(page.GetWidget<UIDropdownWidget>("nope"));
    }

    [Fact]
    public void SwitchForms_EachSetOnlyTheirOwnCallback()
    {
        // The typed lambda parameters select the overload, and each overload fills one callback
        // and leaves the other two null.
        var page = new BaseDevContent()
            .AddSwitchWidget("t", ["a"], 0, (string _) => { })
            .AddSwitchWidget("i", ["a"], 0, (int _) => { })
            .AddSwitchWidget("c", ["a"], 0, (int _, string _) => { });
        var s = page.Widgets.Skip(1).Cast<SwitchWidget>().ToArray();
        Assert.Equal([(true, false, false), (false, true, false), (false, false, true)],
            s.Select(w => (w.OnValueChange is not null, w.OnIndexChange is not null, w.OnChange is not null)));
    }

    [Fact]
    public void OpacitySlider_RaisesTheClassWideOpacityEvent()
    {
        var got = new List<float>();
        Action<float> listen = got.Add;
        // The event is static, so a listener left behind would outlive this test; hence the
        // removal in finally.
        BaseDevContent.OnChangeMenuOpacity += listen;
        try
        {
            var slider = (SliderWidget)new BaseDevContent().Widgets[0];
            slider.OnChange!(0.4f);
            Assert.Equal([0.4f], got);
        }
        finally
        {
            BaseDevContent.OnChangeMenuOpacity -= listen;
        }
    }
}
