using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// A fact about file permissions, which do not bind root: run as root it is reported as skipped, with the reason.
/// </summary>
[XunitTestCaseDiscoverer("Brimtoll.Server.Tests.Infrastructure.NotRootFactDiscoverer", "Brimtoll.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class NotRootFactAttribute : FactAttribute;

public sealed class NotRootFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public const string Reason = "runs as root, whom file permissions do not stop";

    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        IsRoot
            ? [new SkippedTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, Reason)]
            : base.Discover(options, method, attribute);
}
