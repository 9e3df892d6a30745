/// <summary>The drawings a grown-up is likely to have just saved: the newest page files in the pictures, downloads and home folders (not below them).</summary>
public static class PageFiles
{
    public const int MaxShown = 8;

    public static IReadOnlyList<string> Candidates(Func<string, string?> environment, string home)
    {
        string[] folders = [PictureExport.PicturesFolder(environment, home), Path.Combine(home, "Downloads"), home];
        var found = new List<FileInfo>();
        foreach (var folder in folders.Distinct())
        {
            try
            {
                found.AddRange(new DirectoryInfo(folder).EnumerateFiles()
                    .Where(f => !f.Name.StartsWith('.') && PageImage.IsPageFile(f.Name) && f.LinkTarget is null));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return [.. found.OrderByDescending(f => f.LastWriteTimeUtc).Select(f => f.FullName).Distinct().Take(MaxShown)];
    }

    public static IReadOnlyList<string> Candidates() =>
        Candidates(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
