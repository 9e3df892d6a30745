using Quillby.Engine;

/// <summary>Plays a video shipped in the assets folder on its object's video player and runs its actions at the video's end.</summary>
public sealed class VideoPlayerHandler : Component
{
    public string videoName = "";
    public bool loop;
    public ClickEvent onCompleteAction = new();
    private VideoPlayer? _videoPlayer;

    protected override void OnFirstFrame()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        if (_videoPlayer is null)
        {
            Log.Error($"{this} has no video player beside it; the video \"{videoName}\" is skipped");
            onCompleteAction.Invoke();
            return;
        }
        _videoPlayer.Source = VideoSource.Url;
        _videoPlayer.IsLooping = loop;
        _videoPlayer.LoopPointReached += _ => onCompleteAction.Invoke();
        _videoPlayer.Url = string.Format("{0}{1}{2}", App.AssetsFolder, Path.DirectorySeparatorChar, videoName);
        _videoPlayer.Play();
    }
}
