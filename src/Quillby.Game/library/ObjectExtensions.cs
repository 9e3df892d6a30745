using System.Runtime.CompilerServices;
using Quillby.Engine;

namespace Library.Extensions;

public static class ObjectExtensions
{
    /// <summary>A log line meant for the editor only. There is no editor build, so in the game it does nothing at all.</summary>
    public static void LogInEditor(this object? _, object? message, LogLevel logType = LogLevel.Information,
        [CallerMemberName] string caller = "", [CallerFilePath] string path = "")
    {
    }
}
