using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// A fact of a suite that runs against each storage back end. The PostgreSQL copy of a
/// suite reports its tests as skipped, with the reason, where PostgreSQL is not installed.
/// </summary>
[XunitTestCaseDiscoverer("Brimtoll.Server.Tests.Infrastructure.ServerFactDiscoverer", "Brimtoll.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServerFactAttribute : FactAttribute;

/// <summary>The theory counterpart of <see cref="ServerFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Brimtoll.Server.Tests.Infrastructure.ServerTheoryDiscoverer", "Brimtoll.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServerTheoryAttribute : TheoryAttribute;

internal static class BackendSkip
{
    public static string? For(ITestMethod method) =>
        typeof(IPostgresSuite).IsAssignableFrom(method.TestClass.Class.ToRuntimeType()) ? PostgresCluster.SkipReason : null;
}

public sealed class ServerFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        BackendSkip.For(method) is { } reason
            ? [new SkippedTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason)]
            : base.Discover(options, method, attribute);
}

public sealed class ServerTheoryDiscoverer(IMessageSink sink) : TheoryDiscoverer(sink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        BackendSkip.For(method) is { } reason
            ? [new SkippedTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason)]
            : base.Discover(options, method, attribute);
}

/// <summary>A test case that is reported as skipped with a reason decided at discovery.</summary>
public sealed class SkippedTestCase : XunitTestCase
{
    private string _reason = "";

    [Obsolete("For deserialization only.")]
    public SkippedTestCase()
    {
    }

    public SkippedTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, string reason)
        : base(sink, display, options, method)
    {
        _reason = reason;
    }

    protected override string GetSkipReason(IAttributeInfo factAttribute) => _reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("SkipReasonText", _reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        _reason = data.GetValue<string>("SkipReasonText");
        base.Deserialize(data);
    }
}
