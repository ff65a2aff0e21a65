namespace Qentor.Kit.Tests;

/// <summary>Base of the kit's tests (see <see cref="Qentor.Tests.RuntimeTestBase"/>).</summary>
public abstract class KitTest : Qentor.Tests.RuntimeTestBase;
