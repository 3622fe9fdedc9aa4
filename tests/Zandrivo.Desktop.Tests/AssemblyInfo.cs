// Test classes run in parallel; the ones that start the whole game in this process share the game's process-wide
// records, so they sit in one collection that runs on its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Zandrivo.Desktop.Tests;

/// <summary>Tests that run the game's entry point in this process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameInProcess
{
    public const string Name = "the game in this process";
}
