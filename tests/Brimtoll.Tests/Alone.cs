namespace Brimtoll.Tests;

/// <summary>Tests that measure the whole process (what it allocates), so no other test may run beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "measures the whole process";
}
