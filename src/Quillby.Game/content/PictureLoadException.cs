/// <summary>A picture that cannot be loaded; the message names the file at fault.</summary>
public sealed class PictureLoadException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;
}
