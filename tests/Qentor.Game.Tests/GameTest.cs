namespace Qentor.Game.Tests;

/// <summary>Base of game tests (see <see cref="Qentor.Tests.RuntimeTestBase"/>).</summary>
public abstract class GameTest : Qentor.Tests.RuntimeTestBase;
