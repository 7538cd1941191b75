namespace Deadstack.Desktop.Tests;

/// <summary>Tests on the one shared window: one after another, beside the tests that need no window.</summary>
[CollectionDefinition(Name)]
public sealed class SharedWindow
{
    public const string Name = "Shared window";
}

/// <summary>Tests that change what the whole process shares (its environment, the display): alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
