/*
 * Registers the canvas template and swaps in scripted input before a derived constructor runs,
 * then clears the static backend on disposal so that no scripted input reaches a later test.
 */
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

/// <summary>A test with the menu's canvas template registered and a scripted input backend.</summary>
public abstract class DevMenuTest : GameTest
{
    protected DevMenuTest()
    {
        DevCanvasTemplate.Register();
        Script = new ScriptedInput();
        Input.Backend = Script;
    }

    protected ScriptedInput Script { get; }

    protected static DevCanvas Canvas => DevCanvas.Instance;

    /// <summary>
    /// Call after DevMenuManager.Initialize; until then InstantiatedWidget is null.
    /// </summary>
    protected static T View<T>(Widget widget) where T : Component
        => widget.InstantiatedWidget!.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public override void Dispose()
    {
        Input.Backend = null;
        base.Dispose();
    }
}
