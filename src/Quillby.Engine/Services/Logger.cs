namespace Quillby.Engine;

public enum LogLevel { Information, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// The host's log: each entry goes to every sink whose minimum level it reaches, in turn (the terminal wants only
/// what needs a person's eye, a log file wants everything); a failing sink never stops the game.
/// </summary>
public sealed class Logger
{
    private readonly List<(ILogSink Sink, LogLevel Minimum)> sinks = [];

    /// <summary>The given sinks receive every entry.</summary>
    public Logger(params ILogSink[] sinks)
    {
        foreach (var sink in sinks) AddSink(sink);
    }

    public void AddSink(ILogSink sink, LogLevel minimum = LogLevel.Information) => sinks.Add((sink, minimum));

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    /// <summary>
    /// Longer messages are cut: a value copied from a file someone filled must not put megabytes into every launch's
    /// log. A crash's stack trace fits well within.
    /// </summary>
    public const int MaxMessageLength = 16 * 1024;

    public void Write(LogLevel level, string message)
    {
        if (message.Length > MaxMessageLength)
            message = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{message.AsSpan(0, MaxMessageLength)}… ({message.Length - MaxMessageLength:N0} more characters)");
        var entry = new LogEntry(level, message);
        foreach (var (sink, minimum) in sinks)
        {
            if (level < minimum) continue;
            try { sink.Write(entry); }
            catch (IOException) { /* a full disk or closed console must not take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Information ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level == LogLevel.Information ? entry.Message : $"[{entry.Level}] {entry.Message}");
    }
}

/// <summary>Keeps every entry, for tests to read.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;
    public IEnumerable<string> Messages => entries.Select(e => e.Message);
    public IEnumerable<string> MessagesAt(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogEntry entry) => entries.Add(entry);
    public void Clear() => entries.Clear();
}

/// <summary>
/// The running host's log. Without a host (plain library code in a test, the game before its window opens, or a
/// worker thread of a load) it writes warnings and errors to the console, and keeps the last few for a host's log
/// file: the next host's when it opens, or the running host's at its next frame.
/// </summary>
public static class Log
{
    private const int KeptForHost = 64;
    private static readonly Queue<LogEntry> BeforeHost = new();
    private static readonly Logger Fallback = WarningsOnConsole();
    private static int keptCount;

    /// <summary>Whether warnings wait to be taken, read without taking the lock (a frame asks each time).</summary>
    internal static bool HasKept => Volatile.Read(ref keptCount) > 0;

    private static Logger WarningsOnConsole()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink(), LogLevel.Warning);
        logger.AddSink(new KeepSink(), LogLevel.Warning);
        return logger;
    }

    private sealed class KeepSink : ILogSink
    {
        public void Write(LogEntry entry)
        {
            lock (BeforeHost)
            {
                if (BeforeHost.Count == KeptForHost) BeforeHost.Dequeue();
                BeforeHost.Enqueue(entry);
                Volatile.Write(ref keptCount, BeforeHost.Count);
            }
        }
    }

    /// <summary>The warnings and errors logged with no host since last asked, oldest first; the console has shown them already.</summary>
    internal static List<LogEntry> TakeKept()
    {
        lock (BeforeHost)
        {
            var kept = BeforeHost.ToList();
            BeforeHost.Clear();
            Volatile.Write(ref keptCount, 0);
            return kept;
        }
    }

    private static Logger Current => EngineHost.CurrentOrNull?.Logger ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception e) => Current.Exception(e);
}
