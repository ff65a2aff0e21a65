using System.CommandLine;
using System.CommandLine.Invocation;

namespace Qentor.Desktop.Shipping;

/// <summary><c>qentor --version</c>: the version and the commit of this build on one line.</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(BuildInfo.Line);
        return 0;
    }
}
