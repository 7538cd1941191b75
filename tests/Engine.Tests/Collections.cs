namespace Deadstack.Engine.Tests;

/// <summary>Tests that change what the whole process shares (environment variables): alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
