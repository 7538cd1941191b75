namespace Deadstack.Game.Tests.Save;

// The pass phrase's environment variable is process-wide: tests that change it run
// alone, never beside another test class.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CofferCollection
{
    public const string Name = "Coffer store settings";
}
