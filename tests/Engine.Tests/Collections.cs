namespace Deadstack.Engine.Tests;

/// <summary>Tests that change what the whole process shares (environment variables): alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

/// <summary>
/// Tests that count the bytes their thread allocates: alone. Beside other busy test threads the count now and
/// then picks up a one-off few kilobytes from the runtime's shared machinery, not from the code measured.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
