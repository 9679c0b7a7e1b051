namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>
/// Every test that plays a level reads or writes the process-wide restart flag, so they run one after
/// another; each game resets the flag when it is made.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelFlowCollection
{
    public const string Name = "Level flow";
}
