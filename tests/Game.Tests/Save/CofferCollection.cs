namespace Deadstack.Game.Tests.Save;

// The pass phrase, the environment and the data folder are process-wide: tests that change them run
// alone, never beside another test class.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CofferCollection
{
    public const string Name = "Coffer store settings";
}
