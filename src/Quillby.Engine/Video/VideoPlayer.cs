namespace Quillby.Engine;

public enum VideoSource { VideoClip, Url }

/// <summary>
/// Plays a video file on the engine clock into an interface image, with its sound track (the OGG file of the same
/// name beside it, when there is one) on an audio source. The end of every pass raises <see cref="LoopPointReached"/>
/// once. A video that cannot be played logs one warning and ends at once, so whatever waits for its end goes on.
/// </summary>
public sealed class VideoPlayer : Component, IFrameAdvanced, IScheduledChange
{
    private IVideoStream? stream;
    private Texture? texture;
    private double time;
    private int passesReported;
    private bool endNow;

    public VideoSource Source { get; set; }
    public string Url { get; set; } = "";
    public bool IsLooping { get; set; }

    /// <summary>Where the frames are shown; the player gives it a sprite of the video's size.</summary>
    public Image? TargetImage { get; set; }

    /// <summary>Where the sound track plays.</summary>
    public AudioSource? AudioOutput { get; set; }

    public bool IsPlaying { get; private set; }

    // A playing video may show a new frame in any frame of the loop.
    double? IScheduledChange.SecondsToNextChange => IsPlaying ? 0 : null;

    /// <summary>Seconds played since <see cref="Play"/>, across passes.</summary>
    public double Time => time;

    /// <summary>Raised when playback reaches the end of the video, once per pass.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    FrameStage IFrameAdvanced.Stage => FrameStage.Audio;

    public void Play()
    {
        Stop();
        IsPlaying = true;
        if (Source != VideoSource.Url) Fail("it plays from a location only; set Source to Url");
        else if (Host.Options.Video is not { } decoder) Fail("there is no video decoder");
        else
        {
            try { stream = decoder.Open(Url, IsLooping); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return;
            }
            PlaySoundTrack();
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        endNow = false;
        time = 0;
        passesReported = 0;
        stream?.Dispose();
        stream = null;
    }

    private void Fail(string reason)
    {
        Log.Warning($"The video \"{Url}\" cannot be played ({reason}); it is skipped");
        endNow = true;
    }

    private void PlaySoundTrack()
    {
        var sound = Path.ChangeExtension(Url, ".ogg");
        if (AudioOutput is null || !File.Exists(sound)) return;
        try
        {
            AudioOutput.Clip = AudioClip.Load(sound);
            AudioOutput.Loop = IsLooping;
            AudioOutput.Play();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The video's sound track cannot be played: {e.Message}");
        }
    }

    void IFrameAdvanced.Advance(float deltaTime)
    {
        if (!IsPlaying) return;
        if (endNow)
        {
            IsPlaying = false;
            endNow = false;
            LoopPointReached?.Invoke(this);
            return;
        }
        if (stream is not { } playing) return;
        time += deltaTime;
        ShowFrame(playing);
        var passes = (int)Math.Floor(time / Math.Max(playing.Duration, 1e-3));
        if (!IsLooping && passes >= 1)
        {
            // It holds its last frame.
            passes = 1;
            IsPlaying = false;
        }
        for (; passesReported < passes; passesReported++)
        {
            LoopPointReached?.Invoke(this);
            // A listener may have stopped the player or left the scene.
            if (stream != playing || IsDestroyed) return;
        }
    }

    private void ShowFrame(IVideoStream video)
    {
        if (video.TakeFrame(time) is not { } frame) return;
        if (texture is null || texture.IsReleased)
        {
            texture = new Texture(video.Width, video.Height, frame);
            if (TargetImage is not null) TargetImage.Sprite = Sprite.Create(texture, 1);
        }
        else texture.SetPixels(frame);
    }

    protected override void OnDestroyed()
    {
        Stop();
        texture?.Release();
        texture = null;
    }
}
