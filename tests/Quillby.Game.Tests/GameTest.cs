using Quillby.Engine;

// Game tests share the engine's and the game's statics (instances, events, the random generator), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillby.Game.Tests;

/// <summary>The collection that game tests used to join; running one at a time is now the whole assembly's rule.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;

/// <summary>
/// The base of every game test. After the test's own clean-up in <see cref="TearDown"/>, it puts every engine and game
/// static back as at launch, so the next test starts from a clean slate. It resets on the way out only: field
/// initialisers of a test run before any base constructor, and what they build may already have subscribed to statics.
/// </summary>
public abstract class GameTest : IDisposable
{
    /// <summary>The test's own clean-up (hosts, folders), run before the statics are reset.</summary>
    protected virtual void TearDown() { }

    public void Dispose()
    {
        try
        {
            TearDown();
        }
        finally
        {
            EngineStatics.Reset();
            GameStatics.Reset();
        }
        GC.SuppressFinalize(this);
    }
}
