using Quillby.Engine;

/// <summary>The first scene of the game: the splash video over the whole screen, then the home screen.</summary>
public sealed class SplashScene(string assetsFolder)
{
    public const string Name = "Splash";
    public static readonly string VideoName = Path.Combine("video", "splash.webp");

    // The home screen's art and music load while the splash plays.
    public SceneDefinition Definition => new(Name, Build) { Next = [HomeScene.Name] };

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#DFF1FF"), withMusic: false);
        // Inside the safe area, so a notch never cuts the title; the sky colour fills the rest.
        var video = SceneObject.WithRect("Video", kit.Safe.Transform);
        video.RectTransform!.Stretch();
        var screen = video.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.Color = Color.White;
        });
        var sound = video.AddComponent<AudioSource>(s => s.Group = SoundVolumes.Music); // the jingle
        video.AddComponent<VideoPlayer>(p =>
        {
            p.TargetImage = screen;
            p.AudioOutput = sound;
        });
        var splash = video.AddComponent<SplashScreenHandler>();
        video.AddComponent<VideoPlayerHandler>(h =>
        {
            h.videoName = VideoName;
            h.loop = false;
            h.onCompleteAction.AddListener(splash.OnPlayBackComplete);
        });
        // The consent question and the first loads start here, so the first screen after the splash can show its banner.
        AdsPlacement.Place();
    }
}
