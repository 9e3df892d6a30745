namespace Quillby.Engine.Tests;

/// <summary>A fresh headless host per test, disposed with it.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest() => Host = new HeadlessHost();

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
