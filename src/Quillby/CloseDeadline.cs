/// <summary>
/// A logout or shutdown asks the game to close, and a busy frame could hold that back for as long as it lasts; the
/// session manager would then kill it with nothing said. After <see cref="Limit"/> the process ends by itself: the log
/// (written line by line) and every file already saved are kept, and a save in progress is written beside its name
/// and moved there only when whole, so nothing half-written is left.
/// </summary>
internal sealed class CloseDeadline(Action<string> log, Action<int> exit)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(1.5);

    private int started;

    /// <summary>Starts the count once; later signals change nothing.</summary>
    public void Start(TimeSpan limit)
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        new Thread(() =>
        {
            Thread.Sleep(limit);
            log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The game was still busy {limit.TotalSeconds:0.0} s after it was asked to close, and ends now"));
            exit(0);
        }) { IsBackground = true, Name = "Close deadline" }.Start();
    }
}
