namespace Quillby.Engine;

/// <summary>
/// What every device shares: the pool of temporary targets, the active target, the counters, and the checks
/// before a backend is asked for anything. A released texture is never drawn or sampled: the call is skipped with an error.
/// </summary>
public abstract class GraphicsDevice : IGraphicsDevice
{
    // From this many screens of drawing, an unchanged opening of a frame is kept (see CanKeepScreen): copying the
    // screen back costs about half a screen of plain drawing, so the copy that keeps it is won back at its first use.
    private const float ScreensWorthKeeping = 1f;

    private readonly HashSet<Texture> live = [];
    private bool disposed;
    private FrameRecording recording = new(), shown = new();
    private readonly FrameRecording kept = new();
    private int stillBefore;
    private bool inFrame;

    /// <summary>
    /// Whether the device keeps showing its last frame when nothing is drawn: it then records a frame's commands and
    /// draws them at its end only when they differ from those of the frame on show, as an unchanged frame would
    /// write the same pixels again.
    /// </summary>
    protected virtual bool KeepsLastFrame => false;

    /// <summary>
    /// Whether the backend can copy what the screen shows so far aside in the middle of a frame, and start a later
    /// frame from that copy (<see cref="OnKeepScreen"/>, <see cref="OnBeginFrameFromKept"/>). A device that keeps its
    /// last frame then keeps the still part of the world, the opening draws that are the same as in the frame on
    /// show, when drawing them costs more than copying them back; frames that open the same way draw only what
    /// follows: the interface, or the part being painted and what lies over it. The interface is never kept, as it
    /// changes with every touch and costs little.
    /// </summary>
    protected virtual bool CanKeepScreen => false;

    /// <summary>Copies what has been drawn to the screen in this frame so far aside, in place of any earlier copy; false when it cannot.</summary>
    protected virtual bool OnKeepScreen() => false;

    /// <summary>Begins a frame on the screen kept by <see cref="OnKeepScreen"/>, of the same size, instead of the background.</summary>
    protected virtual void OnBeginFrameFromKept(in FrameView view) => OnBeginFrame(view);

    /// <summary>False when the frame that just ended was the same as the one on show and was not drawn again.</summary>
    public bool FrameDrawn { get; private set; } = true;

    /// <summary>Draws the next frame even if it is unchanged (for a screenshot of it, or when the window lost what it showed).</summary>
    public bool RedrawNext { get; set; }

    /// <summary>Draws every frame, changed or not (to measure what drawing costs).</summary>
    public bool AlwaysRedraw { get; set; }

    /// <summary>Keeps the still world aside when the backend can (<see cref="CanKeepScreen"/>); off, every frame drawn is drawn whole.</summary>
    public bool KeepStillWorld { get; set; } = true;

    protected GraphicsDevice() => Temporaries = new RenderTargetPool();

    public RenderTargetPool Temporaries { get; }
    public GraphicsStats Stats { get; } = new();
    public RenderTarget? ActiveTarget { get; set; }

    /// <summary>Every texture and target the device holds now.</summary>
    public IReadOnlyCollection<Texture> LiveTextures => live;

    public void CreateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        OnCreateTexture(texture, rgba);
        Track(texture);
    }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        if (!Usable(texture, "update")) return;
        texture.ContentVersion++;
        OnUpdateTexture(texture, rgba);
    }

    public void CreateRenderTarget(RenderTarget target)
    {
        OnCreateRenderTarget(target);
        Track(target);
    }

    public void ApplySampling(Texture texture)
    {
        if (!live.Contains(texture)) return;
        texture.ContentVersion++;
        OnApplySampling(texture);
    }

    public void Release(Texture texture)
    {
        if (!live.Remove(texture)) return;
        texture.ContentVersion++;
        if (ActiveTarget == texture) ActiveTarget = null;
        OnRelease(texture);
        Stats.Bytes -= texture.ByteSize;
        if (texture is RenderTarget) Stats.LiveRenderTargets--;
        else Stats.LiveTextures--;
    }

    public void Clear(Color color, TexelRect? region = null)
    {
        var target = ActiveTarget;
        if (target is not null && !Usable(target, "clear")) return;
        Stats.Clears++;
        if (target is not null) target.ContentVersion++;
        OnClear(target, color, target is null ? region : region?.ClampTo(target));
    }

    public void Blit(Texture source, RenderTarget target, Material material, TexelRect? region = null)
    {
        if (!Usable(source, "draw from") || !Usable(target, "draw into")) return;
        if (material.FirstReleasedTexture() is { } released)
        {
            Log.Error($"{material} samples {released}, which was released; the pass is skipped");
            return;
        }
        var area = (region ?? TexelRect.Whole(target)).ClampTo(target);
        if (area.IsEmpty) return;
        Stats.Passes++;
        target.ContentVersion++;
        OnBlit(source, target, material, area);
    }

    public void Copy(RenderTarget source, RenderTarget target, TexelRect? region = null)
    {
        if (!Usable(source, "copy from") || !Usable(target, "copy into")) return;
        if (source.Width != target.Width || source.Height != target.Height)
        {
            Log.Error($"Cannot copy {source} into {target}: the sizes differ");
            return;
        }
        var area = (region ?? TexelRect.Whole(target)).ClampTo(target);
        if (area.IsEmpty) return;
        Stats.Copies++;
        target.ContentVersion++;
        OnCopy(source, area, target, area.X, area.Y);
    }

    public void Copy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY)
    {
        if (!Usable(source, "copy from") || !Usable(target, "copy into") || from.IsEmpty) return;
        var to = new TexelRect(toX, toY, from.Width, from.Height);
        if (from.ClampTo(source) != from || to.ClampTo(target) != to)
        {
            Log.Error($"Cannot copy {from} of {source} to ({toX}, {toY}) of {target}: it does not fit");
            return;
        }
        Stats.Copies++;
        target.ContentVersion++;
        OnCopy(source, from, target, toX, toY);
    }

    public byte[] ReadPixels(RenderTarget target) =>
        Usable(target, "read") ? OnReadPixels(target) : new byte[target.Width * target.Height * 4];

    public void BeginFrame(in FrameView view)
    {
        if (!KeepsLastFrame)
        {
            OnBeginFrame(view);
            return;
        }
        recording.Clear();
        recording.Add(new FrameCommand(CommandKind.Begin, view, default, null, default, 0));
        inFrame = true;
    }

    public void SetView(System.Numerics.Matrix4x4? viewProjection, TexelRect? clip)
    {
        if (inFrame) recording.Add(new FrameCommand(CommandKind.View, default, viewProjection, clip, default, 0));
        else OnSetView(viewProjection, clip);
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (draw.Sprite.Texture.IsReleased) return;
        Stats.SpriteDraws++;
        if (!inFrame)
        {
            OnDrawSprite(draw);
            return;
        }
        var versions = draw.Sprite.Texture.ContentVersion + draw.Material.Version + draw.Material.TextureVersions() +
                       (draw.Block is { } b ? b.Version + b.TextureVersions() : 0);
        recording.Add(new FrameCommand(CommandKind.Sprite, default, null, null, draw, versions));
    }

    public void EndFrame()
    {
        if (!inFrame)
        {
            OnEndFrame();
            return;
        }
        inFrame = false;
        var redraw = RedrawNext || AlwaysRedraw || !recording.AsSpan().SequenceEqual(shown.AsSpan());
        RedrawNext = false;
        FrameDrawn = redraw;
        if (!redraw) return;
        var commands = recording.AsSpan();
        if (!KeepStillWorld) stillBefore = 0;
        var (from, keepAt) = CanKeepScreen && KeepStillWorld ? PlanKeeping(commands) : (0, -1);
        if (from > 0)
        {
            Stats.FramesFromKept++;
            OnBeginFrameFromKept(commands[0].View);
        }
        for (var i = from; i < commands.Length; i++)
        {
            if (i == keepAt) Keep(commands[..i]);
            var command = commands[i];
            switch (command.Kind)
            {
                case CommandKind.Begin: OnBeginFrame(command.View); break;
                case CommandKind.View: OnSetView(command.ViewProjection, command.Clip); break;
                default: OnDrawSprite(command.Draw); break;
            }
        }
        if (keepAt == commands.Length) Keep(commands);
        OnEndFrame();
        (recording, shown) = (shown, recording);
    }

    /// <summary>
    /// How many of the frame's first commands the kept screen already shows (0: draw from the start), and where to
    /// keep the screen this time (-1: nowhere): after the world's draws that have not changed for two frames, when
    /// those not already kept cover enough of the screen to pay for copying it.
    /// </summary>
    private (int From, int KeepAt) PlanKeeping(ReadOnlySpan<FrameCommand> commands)
    {
        var from = kept.AsSpan().Length;
        if (from > 0 && (commands.Length < from || !commands[..from].SequenceEqual(kept.AsSpan())))
        {
            kept.Clear();
            from = 0;
        }
        var still = StillWorld(commands);
        // An opening that changes every other frame (a video slower than the frame rate) would be kept in vain.
        var steady = Math.Min(still, stillBefore);
        stillBefore = still;
        var first = Math.Max(from, 1);
        if (steady <= first) return (from, -1);
        var projection = commands[0].View.ViewProjection;
        var screens = 0f;
        for (var i = first; i < steady; i++) screens += commands[i].Draw.ScreenShare(projection);
        return (from, screens >= ScreensWorthKeeping ? steady : -1);
    }

    /// <summary>How many of the frame's first commands, up to where the interface begins, are those of the frame on show.</summary>
    private int StillWorld(ReadOnlySpan<FrameCommand> commands)
    {
        var previous = shown.AsSpan();
        var still = 0;
        while (still < commands.Length && still < previous.Length && commands[still].Kind != CommandKind.View &&
               commands[still].Equals(previous[still]))
            still++;
        return still;
    }

    private void Keep(ReadOnlySpan<FrameCommand> opening)
    {
        kept.Clear();
        if (!OnKeepScreen()) return;
        Stats.ScreensKept++;
        foreach (var command in opening) kept.Add(command);
    }

    /// <summary>The backend's own handles for a texture, kept on it from creation to release.</summary>
    protected static object? HandleOf(Texture texture) => texture.DeviceData;

    protected static void SetHandle(Texture texture, object? handle) => texture.DeviceData = handle;

    protected abstract void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba);
    protected abstract void OnUpdateTexture(Texture texture, ReadOnlySpan<byte> rgba);
    protected abstract void OnCreateRenderTarget(RenderTarget target);
    protected abstract void OnApplySampling(Texture texture);
    protected abstract void OnRelease(Texture texture);
    protected abstract void OnClear(RenderTarget? target, Color color, TexelRect? region);
    protected abstract void OnBlit(Texture source, RenderTarget target, Material material, TexelRect region);
    protected abstract void OnCopy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY);
    protected abstract byte[] OnReadPixels(RenderTarget target);
    protected abstract void OnBeginFrame(in FrameView view);
    protected abstract void OnDrawSprite(in SpriteDraw draw);
    protected abstract void OnEndFrame();

    /// <summary>Only a device with pixels has a view to change.</summary>
    protected virtual void OnSetView(System.Numerics.Matrix4x4? viewProjection, TexelRect? clip) { }

    private void Track(Texture texture)
    {
        live.Add(texture);
        Stats.Bytes += texture.ByteSize;
        if (texture is RenderTarget) Stats.LiveRenderTargets++;
        else Stats.LiveTextures++;
    }

    private bool Usable(Texture texture, string what)
    {
        if (!texture.IsReleased && live.Contains(texture)) return true;
        Log.Error($"Cannot {what} {texture}: it was released or belongs to another device");
        return false;
    }

    /// <summary>Releases everything the device still holds; backends free their own objects after this.</summary>
    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Temporaries.ReleaseAll();
        foreach (var t in live.ToArray()) t.Release();
        GC.SuppressFinalize(this);
    }
}

internal enum CommandKind { Begin, View, Sprite }

/// <summary>One call of a frame, with the versions of what its sprite samples, so that equal commands draw equal pixels.</summary>
internal readonly record struct FrameCommand(CommandKind Kind, FrameView View, System.Numerics.Matrix4x4? ViewProjection, TexelRect? Clip, SpriteDraw Draw, int Versions);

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
