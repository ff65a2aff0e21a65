namespace Qentor.Engine.Tests;

/// <summary>Base of the engine's tests that drive the runtime (see <see cref="Qentor.Tests.RuntimeTestBase"/>).</summary>
public abstract class RuntimeTest : Qentor.Tests.RuntimeTestBase;
