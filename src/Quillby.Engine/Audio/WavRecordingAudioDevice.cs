namespace Quillby.Engine;

/// <summary>
/// A test backend: mixes what would reach the speakers, one frame's duration of sound per engine frame,
/// and writes it as a 16-bit stereo WAV file when disposed.
/// </summary>
public sealed class WavRecordingAudioDevice : IAudioDevice, IDisposable
{
    private readonly AudioMixer mixer;
    private readonly List<short> recorded = [];
    private double pendingFrames;
    private float[] buffer = [];
    private bool written;

    public WavRecordingAudioDevice(string path, int sampleRate = 22050)
    {
        Path = path;
        mixer = new AudioMixer(sampleRate);
    }

    public string Path { get; }
    public int SampleRate => mixer.OutputRate;

    /// <summary>Seconds of sound recorded so far.</summary>
    public double Duration => recorded.Count / 2 / (double)SampleRate;

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted) => mixer.Start(clip, loop, volume, muted);
    public void StopVoice(int voice) => mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetMuted(int voice, bool muted) => mixer.SetMuted(voice, muted);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);

    public void Advance(float deltaTime)
    {
        // Carry the fraction of a sample over, so the recording's length matches the engine clock.
        pendingFrames += deltaTime * (double)SampleRate;
        var frames = (int)pendingFrames;
        pendingFrames -= frames;
        if (frames == 0) return;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        var span = buffer.AsSpan(0, frames * 2);
        mixer.Render(span);
        foreach (var s in span) recorded.Add((short)MathF.Round(s * short.MaxValue));
    }

    /// <summary>Writes the file; later calls do nothing.</summary>
    public void Dispose()
    {
        if (written) return;
        written = true;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var file = File.Create(Path);
        WavFile.Write(file, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(recorded), 2, SampleRate);
    }
}
