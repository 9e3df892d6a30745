using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

/// <summary>A fresh headless host per test, disposed with it.</summary>
public abstract class LibraryHostTest : GameTest
{
    protected LibraryHostTest(HostOptions? options = null) => Host = new HeadlessHost(options);

    protected HeadlessHost Host { get; }

    protected IEnumerable<string> LogAt(LogLevel level) => Host.Captured.MessagesAt(level);

    protected override void TearDown() => Host.Dispose();
}

/// <summary>A component with no behaviour, to find and count.</summary>
public sealed class Marker : Component
{
    public bool CreatedHandlerRan { get; private set; }

    protected override void OnCreated() => CreatedHandlerRan = true;
}

public sealed class OtherMarker : Component;

/// <summary>Hands out scripted draws and notes the bound of each request.</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Func<int, int>[] picks;
    private int next;

    /// <summary>Draws these values in turn.</summary>
    public ScriptedRandom(params int[] draws) => picks = [.. draws.Select(d => (Func<int, int>)(_ => d))];

    private ScriptedRandom(Func<int, int>[] picks) => this.picks = picks;

    /// <summary>Each draw picks its value from the bound it was asked for.</summary>
    public static ScriptedRandom Picking(params Func<int, int>[] picks) => new(picks);

    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        if (next >= picks.Length) throw new InvalidOperationException($"Draw {next + 1} was not scripted");
        return picks[next++](maxValue);
    }
}
