namespace Quillby.Engine;

/// <summary>
/// What every device shares: the pool of temporary targets, the active target, the counters, and the checks
/// before a backend is asked for anything. A released texture is never drawn or sampled: the call is skipped with an error.
/// </summary>
public abstract class GraphicsDevice : IGraphicsDevice
{
    private readonly HashSet<Texture> live = [];
    private bool disposed;
    private readonly FrameRecorder recorder = new();
    private readonly StillWorld still = new();

    // Counts the frames drawn; textures note their changes against it (see Texture.NoteChange).
    private int framesDrawn;

    /// <summary>A frame that changes less than this share of the screen is drawn in its changed rectangle alone.</summary>
    private const float MostScreenForRegion = 0.5f;

    /// <summary>
    /// Whether the device keeps showing its last frame when nothing is drawn: it then records a frame's commands and
    /// draws them at its end only when they differ from those of the frame on show, as an unchanged frame would
    /// write the same pixels again.
    /// </summary>
    protected virtual bool KeepsLastFrame => false;

    /// <summary>
    /// Whether the backend can copy what the screen shows so far aside in the middle of a frame, and start a later
    /// frame from that copy (<see cref="OnKeepScreen"/>, <see cref="OnBeginFrameFromKept"/>). A device that keeps its
    /// last frame then keeps the still part of the world (<see cref="StillWorld"/>); frames that open the same way
    /// draw only what follows: the interface, or the part being painted and what lies over it.
    /// </summary>
    protected virtual bool CanKeepScreen => false;

    /// <summary>
    /// Whether the screen keeps what the last frame drew until the next, and the backend can draw and show a
    /// rectangle of it alone (<see cref="OnBeginFrameInRegion"/>, <see cref="OnEndFrameInRegion"/>). A frame that
    /// differs from the one on show in a small part of the screen (<see cref="FrameDamage"/>) is then drawn there only.
    /// </summary>
    protected virtual bool CanDrawRegion => false;

    /// <summary>Begins a frame that draws only inside <paramref name="region"/> of the screen, over what it shows: that region is cleared to the background.</summary>
    protected virtual void OnBeginFrameInRegion(in FrameView view, TexelRect region) => OnBeginFrame(view);

    /// <summary>Ends a frame begun by <see cref="OnBeginFrameInRegion"/>, showing that region.</summary>
    protected virtual void OnEndFrameInRegion(TexelRect region) => OnEndFrame();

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

    public virtual bool NeedsGlyphs => true;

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
        texture.NoteChange(null, framesDrawn);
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
        texture.NoteChange(null, framesDrawn);
        OnApplySampling(texture);
    }

    public void Release(Texture texture)
    {
        if (!live.Remove(texture)) return;
        texture.NoteChange(null, framesDrawn);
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
        var clamped = target is null ? region : region?.ClampTo(target);
        target?.NoteChange(clamped, framesDrawn);
        OnClear(target, color, clamped);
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
        target.NoteChange(area, framesDrawn);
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
        target.NoteChange(area, framesDrawn);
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
        target.NoteChange(to, framesDrawn);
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
        recorder.Begin(view);
    }

    public void SetView(System.Numerics.Matrix4x4? viewProjection, TexelRect? clip)
    {
        if (recorder.InFrame) recorder.SetView(viewProjection, clip);
        else OnSetView(viewProjection, clip);
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (draw.Sprite.Texture.IsReleased) return;
        Stats.SpriteDraws++;
        if (recorder.InFrame) recorder.Draw(draw);
        else OnDrawSprite(draw);
    }

    public void EndFrame()
    {
        if (!recorder.InFrame)
        {
            OnEndFrame();
            return;
        }
        var forced = RedrawNext || AlwaysRedraw;
        var redraw = recorder.End(forced);
        RedrawNext = false;
        FrameDrawn = redraw;
        if (!redraw)
        {
            OnFrameUnchanged();
            return;
        }
        var commands = recorder.Commands;
        if (!forced && CanDrawRegion && FrameDamage.Of(commands, recorder.Shown, framesDrawn) is { } damage &&
            damage.Width * (float)damage.Height < MostScreenForRegion * commands[0].View.PixelWidth * commands[0].View.PixelHeight)
        {
            DrawRegion(commands, damage);
            return;
        }
        if (!KeepStillWorld) still.Forget();
        var (from, keepAt) = CanKeepScreen && KeepStillWorld ? still.Plan(commands, recorder.Shown) : (0, -1);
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
        Shows();
    }

    /// <summary>Draws the frame inside the region alone, every view's clip narrowed to it; the rest of the screen already shows the same.</summary>
    private void DrawRegion(ReadOnlySpan<FrameCommand> commands, TexelRect region)
    {
        if (region.IsEmpty)
        {
            // What changed lies off the screen.
            OnFrameUnchanged();
            Shows();
            return;
        }
        Stats.RegionFrames++;
        OnBeginFrameInRegion(commands[0].View, region);
        for (var i = 1; i < commands.Length; i++)
        {
            var command = commands[i];
            if (command.Kind == CommandKind.View) OnSetView(command.ViewProjection, command.Clip is { } clip ? clip.Intersect(region) : region);
            else OnDrawSprite(command.Draw);
        }
        OnEndFrameInRegion(region);
        Shows();
    }

    private void Shows()
    {
        recorder.Shows();
        framesDrawn++;
    }

    private void Keep(ReadOnlySpan<FrameCommand> opening)
    {
        var copied = OnKeepScreen();
        if (copied) Stats.ScreensKept++;
        still.Keep(opening, copied);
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

    /// <summary>The frame just ended was the same as the one on show and was not drawn: the screen goes on showing that one.</summary>
    protected virtual void OnFrameUnchanged() { }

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
