using System.Globalization;

namespace Quillby.Engine;

/// <summary>
/// Says the first of a run of like warnings and counts the rest into one closing line, so a file with a hundred
/// thousand bad entries costs the log two lines, not a hundred thousand.
/// </summary>
public sealed class FoldedWarnings(Logger log, string summaryPrefix, int said = 1)
{
    private int count;

    public void Warning(string message)
    {
        if (count++ < said) log.Warning(message);
    }

    /// <summary>"{prefix}and 299,999 more" when any were left unsaid.</summary>
    public void Close()
    {
        if (count > said) log.Warning(string.Create(CultureInfo.InvariantCulture, $"{summaryPrefix}and {count - said:N0} more"));
        count = 0;
    }
}
