namespace Quillby.Game.Tests;

/// <summary>Game tests share static state (instances, events, the shared random generator), so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
