/*
 * Checks how camera presets are saved under unique aliases and how the camera widget picks a
 * camera, moves and resizes it, and applies a preset. Presets sit in one storage reached through a
 * static Instance, so it is unloaded before and after each test to keep them apart. Widget tests
 * set up cameras and presets first, then call View, which builds the page and opens the menu, and
 * from there work through the widget's own controls.
 */
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

public sealed class CameraPresetTests : DevMenuTest
{
    public CameraPresetTests() => StaticCameraPresetsStorage.Unload();

    public override void Dispose()
    {
        StaticCameraPresetsStorage.Unload();
        base.Dispose();
    }

    private static List<global::DevMenu.CameraPreset> Stored => StaticCameraPresetsStorage.Instance.CameraPresets;

    private static Camera NewCamera(string name, Vector3 position, float fov = 60f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    private UICameraUtilsWidget View()
    {
        var page = new BaseDevContent().AddStaticCameraPresetsWidget();
        DevMenuManager.Initialize(page);
        Canvas.ChangeDevMenuVisibility(true);
        // Index 1, because a new page already holds the opacity slider at index 0.
        return View<UICameraUtilsWidget>(page.Widgets[1]);
    }

    [Fact]
    public void Saving_MakesAliasesUnique_CountingOnlyByTheLastCharacter()
    {
        var saver = NewCamera("Cam", new Vector3(1, 2, 3)).GameObject.AddComponent<StaticCameraPresets>();
        saver.aliasEditor = "A";
        int saved = 0;
        saver.OnPresetSaved += () => saved++;
        saver.Save();
        saver.Save();
        saver.Save();
        saver.aliasEditor = string.Empty;
        saver.Save();
        // The first "A" is free, the second save clashes and becomes "A 1", the third clashes with
        // both and becomes "A 2". An empty alias is stored as it is, without a suffix.
        Assert.Equal(["A", "A 1", "A 2", ""], Stored.Select(p => p.alias));
        Assert.Equal(4, saved);
        Assert.Equal((new Vector3(1, 2, 3), false, 60f), (Stored[0].position, Stored[0].isOrthographic, Stored[0].cameraSize));

        Stored.Clear();
        Stored.Add(new global::DevMenu.CameraPreset { alias = "A" });
        Stored.Add(new global::DevMenu.CameraPreset { alias = "A 10" });
        Stored.Add(new global::DevMenu.CameraPreset { alias = "A 1" });
        // "A" clashes -> "A 1"; "A 10" does not match; "A 1" clashes -> "A 2".
        Assert.Equal("A 2", StaticCameraPresets.MakeUniqueNonEmptyAlias("A"));
    }

    [Fact]
    public void WithNoPresets_OnlyTheCameraListShows_AndSizeShowsTheFieldOfView()
    {
        NewCamera("Only", Vector3.Zero, fov: 60f);
        var view = View();
        // No camera is chosen yet, so there is no size to show until the list is enumerated, which
        // selects camera 0.
        Assert.False(view.cameraSizeSlider!.GameObject.ActiveSelf);
        Assert.True(view.enumerateCamerasButton!.GameObject.ActiveSelf);

        view.enumerateCamerasButton.OnClick.Invoke();
        Assert.Equal(0, view.SelectedCamera);
        Assert.Equal(["Only"], view.cameraDropdown!.Options.Select(o => o.Text));
        Assert.True(view.cameraSizeSlider.GameObject.ActiveSelf);
        Assert.Equal(("60.0", 60f), (view.cameraSizeLabel!.Text, view.cameraSizeSlider.Value));
        Assert.False(view.presetsDropdown!.GameObject.ActiveSelf);
        Assert.False(view.applyPresetButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Distance_MovesFromWhereTheCameraWasChosen_AndChoosingAnotherResetsIt()
    {
        var first = NewCamera("First", new Vector3(0, 0, 0));
        var second = NewCamera("Second", new Vector3(10, 0, 0), fov: 45f);
        Stored.Add(new global::DevMenu.CameraPreset { alias = "" });
        Stored.Add(new global::DevMenu.CameraPreset { alias = "Top" });
        Stored.Add(new global::DevMenu.CameraPreset { alias = "", position = new Vector3(5, 6, 7), isOrthographic = true, cameraSize = 9f });
        var view = View();
        // An empty alias is shown by its place in the list, counted from 1, so the one at index 2
        // is "Preset #3" although it is only the second unnamed preset.
        Assert.Equal(["Preset #1", "Top", "Preset #3"], view.presetsDropdown!.Options.Select(o => o.Text));
        view.enumerateCamerasButton!.OnClick.Invoke();
        var chosen = view.Cameras[0];

        view.cameraDistanceSlider!.Value = 4f;
        Assert.Equal("4.0", view.cameraDistanceLabel!.Text);
        // The test does not rely on the order of Cameras, so the start point is worked out from
        // the camera that was really chosen.
        var start = chosen == first ? Vector3.Zero : new Vector3(10, 0, 0);
        Assert.True(Vector3.Distance(start + chosen.Transform.Forward * 4f, chosen.Transform.Position) < 1e-4f);

        view.cameraSizeSlider!.Value = 30f;
        Assert.Equal(30f, chosen.FieldOfView);

        view.SelectCamera(1);
        Assert.Equal((0f, "0"), (view.cameraDistanceSlider.Value, view.cameraDistanceLabel.Text));
        Assert.True(view.presetsDropdown.GameObject.ActiveSelf);

        view.presetsDropdown.Value = 2;
        view.applyPresetButton!.OnClick.Invoke();
        var other = view.Cameras[1];
        // Index 2 is the orthographic preset, so its cameraSize of 9 lands in OrthographicSize and
        // not in FieldOfView, and it goes to the camera selected last.
        Assert.Equal((true, 9f, new Vector3(5, 6, 7)), (other.Orthographic, other.OrthographicSize, other.Transform.Position));
        Assert.NotSame(first, second);
    }
}
