using Quillby.Engine;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// Sends the mix of every voice to the speakers through one raylib audio stream, refilled from the frame loop.
/// Raylib's audio is opened by <see cref="Open"/> or else on the first frame, on the main thread like every other
/// raylib call; without a sound device the game runs silently after one warning. The sources keep time on the engine
/// clock either way.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IScheduledChange, IDisposable
{
    private const int OutputRate = 44100;
    // About 46 ms a half: two halves stay ahead of a frame loop at 30 frames a second or faster.
    private const int BufferFrames = 2048;

    private readonly AudioMixer mixer = new(OutputRate);
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private State state = State.Unopened;

    private enum State { Unopened, Playing, Silent, Closed }

    /// <summary>Whether sound reaches a device; false until the first frame and on machines without one.</summary>
    public bool IsAudible => state == State.Playing;

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted) =>
        state is State.Silent or State.Closed ? 0 : mixer.Start(clip, loop, volume, muted);

    public void StopVoice(int voice) => mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetMuted(int voice, bool muted) => mixer.SetMuted(voice, muted);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);

    /// <summary>While a voice plays, the loop comes back before the half that is playing runs out; with none, no bound.</summary>
    double? IScheduledChange.SecondsToNextChange => state == State.Playing && mixer.VoiceCount > 0 ? 0.7 * BufferFrames / OutputRate : null;

    public void Advance(float deltaTime)
    {
        Open();
        if (state != State.Playing) return;
        // Refill whichever halves the device has played since the last frame.
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Render(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    /// <summary>Opens the sound device unless it was tried already; <see cref="IsAudible"/> then tells whether there is one.</summary>
    public void Open()
    {
        if (state != State.Unopened) return;
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            state = State.Silent;
            mixer.Clear();
            Log.Warning("No sound device could be opened; the game runs without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        state = State.Playing;
    }

    /// <summary>Closes the stream and the device; call it on the main thread before the window closes.</summary>
    public void Dispose()
    {
        if (state == State.Playing)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        state = State.Closed;
        mixer.Clear();
    }
}
