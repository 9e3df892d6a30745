using System.Buffers;
using System.Numerics;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The rendering model on OpenGL through rlgl, on the thread that opened the window. Textures are stored with the
/// image's bottom row first, so texture v and world y both grow upwards; read-backs are turned the right way up.
/// A frame drawn is presented at its end; an unchanged one is not drawn, and the window keeps showing the last.
/// </summary>
internal sealed unsafe class GlGraphicsDevice : GraphicsDevice
{
    private const int VertexStride = 5 * sizeof(float);
    private const int FloatsPerQuad = 6 * 5;

    // A sprite with more visible regions than this is drawn whole.
    private const int MaxQuads = 2048;

    private readonly string shaderFolder;
    private readonly Dictionary<string, GlShader?> shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly uint vao;
    private readonly uint vbo;
    private readonly uint clearTexture;
    private readonly float[] vertices = new float[MaxQuads * FloatsPerQuad];
    private int screenWidth = 1;
    private int screenHeight = 1;
    private Matrix4x4 viewProjection = Matrix4x4.Identity;
    private Matrix4x4 frameViewProjection = Matrix4x4.Identity;

    // The screen as a frame left it part way (see OnKeepScreen), in a framebuffer of the screen's size.
    private Native? keptScreen;
    private (int Width, int Height) keptSize;
    private bool cannotKeep;
    private Action? beforePresent;

    // Where the window can show a rectangle of its back buffer, every frame is shown that way and the back buffer
    // always holds the frame on show: a frame that changes little is drawn and shown in its changed rectangle.
    private readonly SubBufferPresenter? presenter;

    public GlGraphicsDevice(string shaderFolder)
    {
        this.shaderFolder = shaderFolder;
        GlNative.Load();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 3, GlNative.Float, false, VertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlNative.Float, false, VertexStride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.DisableVertexArray();
        // Bound to samplers a draw does not set, so an absent layer reads as transparent.
        var transparent = stackalloc byte[4];
        clearTexture = Rlgl.LoadTexture(transparent, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        presenter = SubBufferPresenter.ForCurrentContext();
        if (presenter is null) Log.Info("Frames are swapped whole: the window cannot show a rectangle of its back buffer");
    }

    protected override bool CanDrawRegion => presenter is not null;

    // The window shows the last frame presented until another is.
    protected override bool KeepsLastFrame => true;

    // False once a framebuffer to keep the screen in could not be made: frames are then drawn whole.
    protected override bool CanKeepScreen => !cannotKeep;

    private sealed record Native(uint Texture, uint Framebuffer);

    private static Native Of(Texture t) => (Native)HandleOf(t)!;

    protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        uint id;
        var flipped = FlipRows(texture, rgba);
        try
        {
            fixed (byte* p = flipped) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        finally { ArrayPool<byte>.Shared.Return(flipped); }
        SetHandle(texture, new Native(id, 0));
        OnApplySampling(texture);
    }

    protected override void OnUpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        var flipped = FlipRows(texture, rgba);
        try
        {
            fixed (byte* p = flipped) Rlgl.UpdateTexture(Of(texture).Texture, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        finally { ArrayPool<byte>.Shared.Return(flipped); }
    }

    /// <summary>
    /// Images come top row first; GL's texture rows start at the bottom, where v = 0. The rows go into a pooled
    /// buffer (return it), as a video updates its texture every frame and a picture's art is megabytes.
    /// </summary>
    private static byte[] FlipRows(Texture texture, ReadOnlySpan<byte> rgba)
    {
        var flipped = ArrayPool<byte>.Shared.Rent(rgba.Length);
        var row = texture.Width * 4;
        for (var y = 0; y < texture.Height; y++)
            rgba.Slice(y * row, row).CopyTo(flipped.AsSpan((texture.Height - 1 - y) * row, row));
        return flipped;
    }

    protected override void OnCreateRenderTarget(RenderTarget target)
    {
        var (native, complete) = NewFramebuffer(target.Width, target.Height);
        if (!complete) Log.Error($"{target} could not be made a complete framebuffer");
        SetHandle(target, native);
        OnApplySampling(target);
    }

    /// <summary>A texture of the size with a framebuffer drawing into it; the screen is bound again afterwards.</summary>
    private static (Native Native, bool Complete) NewFramebuffer(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return (new Native(id, fbo), complete);
    }

    protected override void OnApplySampling(Texture texture)
    {
        var id = Of(texture).Texture;
        var filter = texture.FilterMode == FilterMode.Point ? GlNative.Nearest : GlNative.Linear;
        var wrap = texture.WrapMode == WrapMode.Clamp ? GlNative.ClampToEdge : GlNative.Repeat;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    protected override void OnRelease(Texture texture)
    {
        var native = Of(texture);
        if (native.Framebuffer != 0) Rlgl.UnloadFramebuffer(native.Framebuffer);
        Rlgl.UnloadTexture(native.Texture);
        SetHandle(texture, null);
    }

    protected override void OnClear(RenderTarget? target, Color color, TexelRect? region)
    {
        Bind(target, region);
        Rlgl.ClearColor(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
        Rlgl.ClearScreenBuffers();
        Unbind();
    }

    protected override void OnBlit(Texture source, RenderTarget target, Material material, TexelRect region)
    {
        Bind(target, region);
        Rlgl.DisableColorBlend();
        var shader = ShaderFor(material.Shader);
        SetQuad(new Vector2(-1, -1), new Vector2(1, 1), new Rect(0, 0, 1, 1));
        Draw(shader, Matrix4x4.Identity, ShaderInputs.ForPass(source, material), Color.White);
        Rlgl.EnableColorBlend();
        Unbind();
    }

    protected override void OnCopy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, Of(source).Framebuffer);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, Of(target).Framebuffer);
        GlNative.BlitRect(from.X, from.Y, from.Width, from.Height, toX, toY);
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, 0);
    }

    protected override byte[] OnReadPixels(RenderTarget target)
    {
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(Of(target).Texture, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        var row = target.Width * 4;
        var result = new byte[row * target.Height];
        for (var y = 0; y < target.Height; y++)
            new ReadOnlySpan<byte>(data + (long)y * row, row).CopyTo(result.AsSpan((target.Height - 1 - y) * row, row));
        Raylib.MemFree(data);
        return result;
    }

    /// <summary>The screen as drawn so far in this frame: RGBA rows from the top, alpha 255 (for tests).</summary>
    internal byte[] ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var data = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        var rgba = new ReadOnlySpan<byte>(data, screenWidth * screenHeight * 4).ToArray();
        Raylib.MemFree(data);
        return rgba;
    }

    protected override void OnBeginFrame(in FrameView view)
    {
        Begin(view);
        ClearToBackground(view);
    }

    private static void ClearToBackground(in FrameView view)
    {
        var c = view.Background;
        Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    protected override void OnBeginFrameFromKept(in FrameView view)
    {
        Begin(view);
        // Texel for texel between framebuffers of one size: a copy, which costs less than drawing a screen.
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, keptScreen!.Framebuffer);
        GlNative.BlitRect(0, 0, screenWidth, screenHeight, 0, 0);
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, 0);
    }

    protected override void OnBeginFrameInRegion(in FrameView view, TexelRect region)
    {
        Begin(view);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
        ClearToBackground(view);
    }

    private void Begin(in FrameView view)
    {
        Raylib.BeginDrawing();
        screenWidth = Math.Max(1, view.PixelWidth);
        screenHeight = Math.Max(1, view.PixelHeight);
        Unbind();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        viewProjection = frameViewProjection = view.ViewProjection;
    }

    protected override bool OnKeepScreen()
    {
        Rlgl.DrawRenderBatchActive();
        if (keptScreen is null || keptSize != (screenWidth, screenHeight))
        {
            ReleaseKeptScreen();
            (keptScreen, var complete) = NewFramebuffer(screenWidth, screenHeight);
            keptSize = (screenWidth, screenHeight);
            if (!complete)
            {
                Log.Warning($"No framebuffer of {screenWidth}x{screenHeight} could be made to keep the screen in; every frame is drawn whole");
                ReleaseKeptScreen();
                cannotKeep = true;
                return false;
            }
        }
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, keptScreen.Framebuffer);
        GlNative.BlitRect(0, 0, screenWidth, screenHeight, 0, 0);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, 0);
        return true;
    }

    private void ReleaseKeptScreen()
    {
        if (keptScreen is null) return;
        Rlgl.UnloadFramebuffer(keptScreen.Framebuffer);
        Rlgl.UnloadTexture(keptScreen.Texture);
        keptScreen = null;
    }

    protected override void OnSetView(Matrix4x4? view, TexelRect? clip)
    {
        viewProjection = view ?? frameViewProjection;
        if (clip is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
        else Rlgl.DisableScissorTest();
    }

    protected override void OnDrawSprite(in SpriteDraw draw)
    {
        var b = draw.Sprite.Bounds;
        var min = new Vector2(b.Min.X, b.Min.Y);
        var max = new Vector2(b.Max.X, b.Max.Y);
        var quads = 1;
        if (draw.VisibleRegions is { Length: <= MaxQuads } regions)
        {
            var texels = new Vector2(draw.Sprite.Texture.Width, draw.Sprite.Texture.Height);
            for (var i = 0; i < regions.Length; i++)
            {
                var r = regions[i];
                var uv = new Rect(r.X / texels.X, r.Y / texels.Y, r.Width / texels.X, r.Height / texels.Y);
                WriteQuad(i, min + (max - min) * uv.Min, min + (max - min) * uv.Max, uv);
            }
            quads = regions.Length;
        }
        else WriteQuad(0, min, max, draw.Sprite.UvRect);
        if (quads == 0) return;
        UploadQuads(quads);
        // Blending reads back every pixel it writes; an opaque sprite has no need of what lies under it.
        if (draw.IsOpaque) Rlgl.DisableColorBlend();
        Draw(ShaderFor(draw.Material.Shader), draw.Model * viewProjection, draw.Inputs, draw.Tint, quads);
        if (draw.IsOpaque) Rlgl.EnableColorBlend();
    }

    protected override void OnEndFrame()
    {
        if (beforePresent is { } action)
        {
            beforePresent = null;
            Rlgl.DrawRenderBatchActive();
            action();
        }
        if (presenter is null)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        presenter.Present(new TexelRect(0, 0, screenWidth, screenHeight));
        Raylib.PollInputEvents();
    }

    protected override void OnEndFrameInRegion(TexelRect region)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        presenter!.Present(region);
        Raylib.PollInputEvents();
    }

    // Nothing changed: the window keeps showing the last frame, and only the input moves on.
    protected override void OnFrameUnchanged() => Raylib.PollInputEvents();

    /// <summary>Draws the next frame even if it is unchanged, and runs the action on it once drawn, before it is shown (a screenshot).</summary>
    internal void BeforeNextPresent(Action action)
    {
        beforePresent = action;
        RedrawNext = true;
    }

    /// <summary>Points drawing at a target (null: the screen), limited to the region when one is given.</summary>
    private void Bind(RenderTarget? target, TexelRect? region)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        }
        else
        {
            Rlgl.EnableFramebuffer(Of(target).Framebuffer);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
        }
        if (region is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, r.Width, r.Height);
        }
    }

    private void Unbind()
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void SetQuad(Vector2 min, Vector2 max, Rect uv)
    {
        WriteQuad(0, min, max, uv);
        UploadQuads(1);
    }

    private void WriteQuad(int index, Vector2 min, Vector2 max, Rect uv)
    {
        // Two counter-clockwise triangles: position x, y, z then texture u, v.
        ReadOnlySpan<float> quad =
        [
            min.X, min.Y, 0, uv.XMin, uv.YMin,
            max.X, min.Y, 0, uv.XMax, uv.YMin,
            max.X, max.Y, 0, uv.XMax, uv.YMax,
            min.X, min.Y, 0, uv.XMin, uv.YMin,
            max.X, max.Y, 0, uv.XMax, uv.YMax,
            min.X, max.Y, 0, uv.XMin, uv.YMax,
        ];
        quad.CopyTo(vertices.AsSpan(index * FloatsPerQuad));
    }

    private void UploadQuads(int count)
    {
        fixed (float* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, count * FloatsPerQuad * sizeof(float), 0);
    }

    private void Draw(GlShader? shader, Matrix4x4 mvp, in ShaderInputs parameters, Color tint, int quads = 1)
    {
        if (shader is null) return;
        Rlgl.EnableShader(shader.Id);
        // GLSL reads matrices column by column; System.Numerics keeps them for row vectors.
        if (shader.MvpLocation >= 0) Rlgl.SetUniformMatrix(shader.MvpLocation, Matrix4x4.Transpose(mvp));
        var unit = 0;
        var uniforms = shader.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var (type, name, location) = uniforms[i];
            var value = parameters[name];
            switch (type)
            {
                case "float":
                    var f = value.Vector.X;
                    Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                case "vec4":
                    var v = name == "_Tint" ? new Vector4(tint.R, tint.G, tint.B, tint.A) : value.Vector;
                    Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case "mat4":
                    Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value.Matrix));
                    break;
                case "sampler2D":
                    var texture = value.Texture is { IsReleased: false } t && HandleOf(t) is Native n ? n.Texture : clearTexture;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(texture);
                    var slot = unit++;
                    Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 6 * quads);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        for (var i = unit - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    private GlShader? ShaderFor(string name)
    {
        if (shaders.TryGetValue(name, out var known)) return known;
        var shader = GlShader.Load(shaderFolder, name);
        if (shader is null && reported.Add(name) && name != SceneRenderer.DefaultSpriteMaterial.Shader)
        {
            Log.Warning($"Drawing with \"{SceneRenderer.DefaultSpriteMaterial.Shader}\" instead of \"{name}\"");
            shader = ShaderFor(SceneRenderer.DefaultSpriteMaterial.Shader);
        }
        shaders[name] = shader;
        return shader;
    }

    private static byte Byte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public override void Dispose()
    {
        base.Dispose();
        ReleaseKeptScreen();
        foreach (var s in shaders.Values) s?.Unload();
        shaders.Clear();
        Rlgl.UnloadTexture(clearTexture);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
