namespace Quillby.Engine;

/// <summary>
/// Records a frame's commands instead of drawing them, and tells at its end whether they differ from those of the
/// frame on show: an unchanged frame would write the same pixels again.
/// </summary>
internal sealed class FrameRecorder
{
    private FrameRecording recording = new(), shown = new();

    /// <summary>Whether a frame is being recorded (between its begin and its end).</summary>
    public bool InFrame { get; private set; }

    /// <summary>The frame being recorded, and once it ends, the one about to be drawn.</summary>
    public ReadOnlySpan<FrameCommand> Commands => recording.AsSpan();

    /// <summary>The commands of the frame on show.</summary>
    public ReadOnlySpan<FrameCommand> Shown => shown.AsSpan();

    public void Begin(in FrameView view)
    {
        recording.Clear();
        recording.Add(new FrameCommand(CommandKind.Begin, view, default, null, default, 0, 0));
        InFrame = true;
    }

    public void SetView(System.Numerics.Matrix4x4? viewProjection, TexelRect? clip) =>
        recording.Add(new FrameCommand(CommandKind.View, default, viewProjection, clip, default, 0, 0));

    public void Draw(in SpriteDraw draw)
    {
        var textures = draw.Sprite.Texture.ContentVersion + draw.Material.TextureVersions() + (draw.Block?.TextureVersions() ?? 0);
        var parameters = draw.Material.Version + (draw.Block?.Version ?? 0);
        recording.Add(new FrameCommand(CommandKind.Sprite, default, null, null, draw, textures, parameters));
    }

    /// <summary>Ends the frame: true when it is to be drawn, because it differs from the one on show or is forced.</summary>
    public bool End(bool force)
    {
        InFrame = false;
        return force || !recording.AsSpan().SequenceEqual(shown.AsSpan());
    }

    /// <summary>The frame just drawn is now the one on show.</summary>
    public void Shows() => (recording, shown) = (shown, recording);
}

internal enum CommandKind { Begin, View, Sprite }

/// <summary>
/// One call of a frame, with the versions of what its sprite samples (the sum of its textures' content versions, and
/// of its parameters' versions), so that equal commands draw equal pixels.
/// </summary>
internal readonly record struct FrameCommand(CommandKind Kind, FrameView View, System.Numerics.Matrix4x4? ViewProjection, TexelRect? Clip, SpriteDraw Draw,
    int TextureVersions, int ParameterVersions);

/// <summary>A frame's commands, kept between frames so that recording allocates nothing once it has grown.</summary>
internal sealed class FrameRecording
{
    private FrameCommand[] commands = new FrameCommand[256];
    private int count;

    public void Clear() => count = 0;

    public void Add(in FrameCommand command)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        commands[count++] = command;
    }

    public ReadOnlySpan<FrameCommand> AsSpan() => commands.AsSpan(0, count);
}
