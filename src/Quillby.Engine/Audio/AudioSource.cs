namespace Quillby.Engine;

/// <summary>
/// Plays a clip, and any number of one-shot clips layered over it. Playback time follows the engine clock,
/// so the source knows when a sound has ended whether or not a device plays it; the device only mirrors it.
/// </summary>
public sealed class AudioSource : Component, IFrameAdvanced
{
    private readonly List<Playback> oneShots = [];
    private Playback? main;
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private bool mute;
    private string? group;
    private float groupVolume = 1f;
    private int groupVersion = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that plays; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            StopMain();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null) Device.SetLoop(main.Voice, value);
        }
    }

    /// <summary>0 to 1; one-shots play at this times their own scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>The group whose volume scales this source's (see <see cref="AudioGroups"/>); none plays at the source's own.</summary>
    public string? Group
    {
        get => group;
        set
        {
            group = value;
            groupVersion = -1;
            RefreshGroupVolume();
        }
    }

    /// <summary>A muted source goes on playing silently: its sounds end when they would have, and unmuting resumes them.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            foreach (var p in Playing()) Device.SetMuted(p.Voice, value);
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip started last of those still sounding and how many seconds of it have played, by the engine's clock.</summary>
    public (AudioClip Clip, float Position)? Latest =>
        oneShots.Count > 0 ? (oneShots[^1].Clip, oneShots[^1].Position) : main is not null ? (main.Clip, main.Position) : null;

    /// <summary>Whether the clip or any one-shot is still sounding.</summary>
    public bool IsPlaying => main is not null || oneShots.Count > 0;

    FrameStage IFrameAdvanced.Stage => FrameStage.Audio;

    private IAudioDevice Device => Host.Audio;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing it if it already plays.</summary>
    public void Play()
    {
        if (!CanPlay(clip)) return;
        StopMain();
        main = Begin(clip!, loop, 1f);
    }

    /// <summary>Plays a clip once over whatever the source plays; a missing clip is ignored.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot)) return;
        oneShots.Add(Begin(oneShot!, false, Math.Max(0f, volumeScale)));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var p in oneShots) Device.StopVoice(p.Voice);
        oneShots.Clear();
    }

    protected override void OnEnabled()
    {
        if (PlayOnAwake && clip is not null && main is null) Play();
    }

    // A source that is switched off falls silent; its object no longer advances it.
    protected override void OnDisabled() => Stop();

    void IFrameAdvanced.Advance(float deltaTime)
    {
        RefreshGroupVolume();
        if (main is not null && !main.Advance(deltaTime, loop))
        {
            Device.StopVoice(main.Voice);
            main = null;
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Advance(deltaTime, false)) continue;
            Device.StopVoice(oneShots[i].Voice);
            oneShots.RemoveAt(i);
        }
    }

    private bool CanPlay(AudioClip? c)
    {
        if (c is null) return false;
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: cannot play {c.Name} while the source is disabled or its object inactive");
        return false;
    }

    private Playback Begin(AudioClip c, bool loops, float volumeScale)
    {
        RefreshGroupVolume();
        return new(c, volumeScale, Device.StartVoice(c, loops, volume * groupVolume * volumeScale, mute));
    }

    private void RefreshGroupVolume()
    {
        var groups = Host.AudioGroups;
        if (groups.Version == groupVersion) return;
        groupVersion = groups.Version;
        var now = groups.VolumeOf(group);
        if (now == groupVolume) return;
        groupVolume = now;
        ApplyVolume();
    }

    private void ApplyVolume()
    {
        foreach (var p in Playing()) Device.SetVolume(p.Voice, volume * groupVolume * p.VolumeScale);
    }

    private void StopMain()
    {
        if (main is null) return;
        Device.StopVoice(main.Voice);
        main = null;
    }

    private IEnumerable<Playback> Playing() => main is null ? oneShots : oneShots.Prepend(main);

    private sealed class Playback(AudioClip clip, float volumeScale, int voice)
    {
        private double position;
        private bool fresh = true;

        public float VolumeScale { get; } = volumeScale;
        public int Voice { get; } = voice;
        public AudioClip Clip => clip;
        public float Position => (float)position;

        /// <summary>
        /// Moves on by a frame; false once the clip has ended. The first audio stage a sound meets is its time 0:
        /// the device plays that frame's stretch from the start, so both count the same time.
        /// </summary>
        public bool Advance(float deltaTime, bool loops)
        {
            if (fresh)
            {
                fresh = false;
                return true;
            }
            position += deltaTime;
            // Frame durations are floats; a sum that misses the length by a rounding error has reached it.
            if (position < clip.Length - 1e-5) return true;
            if (!loops || clip.Length <= 0) return false;
            position %= clip.Length;
            return true;
        }
    }
}
