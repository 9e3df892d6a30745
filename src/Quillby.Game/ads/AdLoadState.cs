/// <summary>Where a full-screen ad's loading stands.</summary>
public enum AdLoadState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}
