/*
 * Routes xunit's fact and theory tests through WindowThread. Xunit calls the discoverers to turn a
 * marked method into test cases: a fact gives one WindowTestCase, a theory gives one for each data
 * row that can be listed at discovery, or else a single WindowTheoryTestCase that finds its rows
 * while it runs. Both cases override only RunAsync, handing the inherited run to WindowThread.Run
 * and returning its task.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

// The discoverers and test cases that put [DisplayFact] and [DisplayTheory] tests on the window thread belong together.
namespace Qentor.Desktop.Tests;

public sealed class WindowFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new WindowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class WindowTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    /// <summary>
    /// Reached when the row could be read at discovery; the row becomes the case's arguments, so it
    /// can be listed and run alone.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute, object[] row)
    {
        yield return new WindowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, row);
    }

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new WindowTheoryTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

/// <summary>One window test, run whole (constructor, body, dispose) on <see cref="WindowThread"/>.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// Xunit makes the case through this constructor when it deserializes one, then fills it from
    /// the saved data, so it must stay public and take no parameters.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For deserialization only.")]
    public WindowTestCase()
    {
    }

    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, object[]? arguments = null)
        : base(sink, display, displayOptions, method, arguments)
    {
    }

    /// <summary>
    /// The base call sits inside the lambda so that it starts on the window thread; calling it
    /// first and passing on its task would start the test on the caller's thread.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        => WindowThread.Run(() => base.RunAsync(sink, bus, constructorArguments, aggregator, cancellation));
}

/// <summary>A table of window tests whose rows are found when it runs, each row on <see cref="WindowThread"/>.</summary>
public sealed class WindowTheoryTestCase : XunitTheoryTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("For deserialization only.")]
    public WindowTheoryTestCase()
    {
    }

    public WindowTheoryTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(sink, display, displayOptions, method)
    {
    }

    public override Task<RunSummary> RunAsync(IMessageSink sink, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        => WindowThread.Run(() => base.RunAsync(sink, bus, constructorArguments, aggregator, cancellation));
}
