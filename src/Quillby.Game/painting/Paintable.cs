using System.Numerics;
using Quillby.Engine;

/// <summary>
/// One part of the picture that the child colours: a sprite with its own paint buffer on the graphics card, an optional
/// outline texture, an optional copy of itself on the "Top" layer shown while it is coloured, and control points along
/// its outline that measure how much of it has been covered.
/// </summary>
public class Paintable : Component
{
    public delegate void OnPaintingComplete();

    /// <summary>How long the gaps of a finished part take to fill, sweeping up from its bottom.</summary>
    public const float FillSeconds = 0.4f;

    /// <summary>Raised when the part is first found complete after a set-up.</summary>
    public event OnPaintingComplete? OnPaintingCompleteEvent;

    public string paintableName = "";
    public bool fadeEffect;
    public Texture? borderTexture;
    public List<BorderPoint> borderPoints = [];

    /// <summary>The part's art as decoded, top row first: its alpha is the part's shape. Without it the part fills its square.</summary>
    public PixelImage? shape;

    /// <summary>How long the glow takes to dip and come back when a touch misses the part.</summary>
    public const float PulseSeconds = 0.6f;

    internal int texWidth;
    internal int texHeight;
    internal RenderTarget? bufferTex;
    internal ParameterBlock? propertyBlock;
    internal SpritePaint? spritePaint;
    internal SpriteRenderer? cloneRenderer;

    public SpriteRenderer PaintableRenderer { get; private set; } = null!;
    public Sprite PaintableSprite { get; private set; } = null!;
    public bool IsPaintingDone { get; private set; }
    public bool IsEditing { get; set; }

    /// <summary>The gaps of the finished part are filling; the story's closing sound waits for it.</summary>
    public bool IsFilling { get; private set; }

    /// <summary>The part's glow is pulsing to show a child where to colour.</summary>
    public bool IsPulsing { get; private set; }
    public bool Painting_Complete_Event_Called;

    public string PaintableName => paintableName;

    /// <summary>The sprite's x range, which the paint mapping uses on both axes.</summary>
    public Vector2 SpriteRange => new(PaintableSprite.Bounds.Min.X, PaintableSprite.Bounds.Max.X);

    /// <summary>Whether a world point lies on the part's shape, not just inside its square.</summary>
    public bool Contains(Vector3 world)
    {
        var local = PaintableRenderer.Transform.InverseTransformPoint(world);
        var bounds = PaintableSprite.Bounds;
        var u = (local.X - bounds.Min.X) / (bounds.Max.X - bounds.Min.X);
        var v = (local.Y - bounds.Min.Y) / (bounds.Max.Y - bounds.Min.Y);
        if (!(u >= 0 && u < 1 && v >= 0 && v < 1)) return false;
        if (shape is null) return true;
        var x = Math.Min((int)(u * shape.Width), shape.Width - 1);
        var y = Math.Min((int)((1 - v) * shape.Height), shape.Height - 1);
        return shape.Rgba[(y * shape.Width + x) * 4 + 3] > 0;
    }

    /// <summary>Makes the glow around the part dip and swell back once, while the part can be coloured.</summary>
    public void Pulse()
    {
        if (!IsPulsing && borderTexture is not null) StartRoutine(PulseGlow());
    }

    private IEnumerator<Wait> PulseGlow()
    {
        IsPulsing = true;
        var block = new ParameterBlock();
        for (var e = 0f; e < PulseSeconds && IsColourable; e += Time.DeltaTime)
        {
            PaintableRenderer.GetPropertyBlock(block);
            block.SetFloat(PaintParameters.BorderOpacity, 1 - 0.8f * MathF.Sin(MathF.PI * e / PulseSeconds));
            PaintableRenderer.SetPropertyBlock(block);
            yield return Wait.NextFrame;
        }
        // A part handed back meanwhile has its outline fading out, which the pulse leaves alone.
        if (IsColourable)
        {
            PaintableRenderer.GetPropertyBlock(block);
            block.SetFloat(PaintParameters.BorderOpacity, 1);
            PaintableRenderer.SetPropertyBlock(block);
        }
        IsPulsing = false;
    }

    private bool IsColourable => spritePaint is { isPainting: true } driver && driver.ActivePaintable == this && !IsPaintingDone;

    /// <summary>Prepares the part for colouring; false (logged) when its object has no sprite to colour.</summary>
    public bool Setup(SpritePaint spritePaint)
    {
        this.spritePaint = spritePaint;
        Painting_Complete_Event_Called = false;
        if (GetComponent<SpriteRenderer>() is not { Sprite: not null } renderer)
        {
            Log.Error($"{this} cannot be set up: its object needs a sprite renderer with a sprite");
            return false;
        }
        PaintableRenderer = renderer;
        PaintableRenderer.Material = spritePaint.SpriteMaterial;
        PaintableSprite = renderer.Sprite;
        CreateClone();
        CreateBufferTexture();
        SetupMaterial();
        ResetPaintable();
        return true;
    }

    private void CreateClone()
    {
        if (!fadeEffect) return;
        var clone = new SceneObject("Clone");
        clone.Transform.SetParent(Transform, keepWorldPlacement: true);
        clone.Transform.LocalPosition = Vector3.Zero;
        clone.Transform.LocalEulerAngles = Vector3.Zero;
        // Unit local scale, so the copy covers the part exactly whatever the part's own scale.
        clone.Transform.LocalScale = Vector3.One;
        cloneRenderer = clone.AddComponent<SpriteRenderer>();
        cloneRenderer.SortingLayerName = SortingLayers.Top;
        cloneRenderer.SortingOrder = PaintableRenderer.SortingOrder;
        cloneRenderer.Sprite = PaintableRenderer.Sprite;
        cloneRenderer.Material = spritePaint!.SpriteMaterial;
    }

    private void CreateBufferTexture()
    {
        (texWidth, texHeight) = PaintBuffers.For(PaintableSprite.Texture.Width, PaintableSprite.Texture.Height);
        bufferTex = RenderTarget.CreateClear(texWidth, texHeight);
        spritePaint!.PaintMaterial.SetTexture(PaintParameters.BufferTex, bufferTex);
    }

    private void SetupMaterial()
    {
        propertyBlock = NewBlock();
        PaintableRenderer.SetPropertyBlock(propertyBlock);
        if (!fadeEffect) return;
        propertyBlock = NewBlock();
        cloneRenderer!.SetPropertyBlock(propertyBlock);
    }

    private ParameterBlock NewBlock()
    {
        var block = new ParameterBlock();
        block.SetTexture(ShaderInputs.MainTex, PaintableSprite.Texture);
        block.SetTexture(PaintParameters.OverlayTex, bufferTex);
        block.SetFloat(PaintParameters.BaseOpacity, 0);
        block.SetFloat(PaintParameters.OverlayOpacity, 0);
        if (borderTexture is not null) block.SetTexture(PaintParameters.BorderTex, borderTexture);
        block.SetFloat(PaintParameters.BorderOpacity, 0);
        return block;
    }

    /// <summary>Lays one brush stamp into the paint buffer, through the paint material that the brush has just set up.</summary>
    public void UpdateSprite()
    {
        if (IsPaintingDone || bufferTex is null) return;
        var paintMaterial = spritePaint!.PaintMaterial;
        // All parts share the one paint material.
        paintMaterial.SetTexture(PaintParameters.BufferTex, bufferTex);
        PassThrough(paintMaterial, PaintStamp.Region(paintMaterial, texWidth, texHeight));
    }

    /// <summary>One pass of the buffer through <paramref name="material"/> over <paramref name="region"/>, by way of a pooled scratch target.</summary>
    private void PassThrough(Material material, TexelRect region)
    {
        var scratch = RenderTarget.GetTemporary(texWidth, texHeight, RenderTargetFormat.Rgba32);
        scratch.FilterMode = FilterMode.Point;
        scratch.WrapMode = WrapMode.Clamp;
        var previous = RenderTarget.Active;
        RenderTarget.Active = scratch;
        Graphics.Clear(Color.Clear, region);
        RenderTarget.Active = previous;

        Graphics.Blit(bufferTex!, scratch, material, region);
        Graphics.Copy(scratch, bufferTex!, region);
        RenderTarget.ReleaseTemporary(scratch);
    }

    /// <summary>
    /// Fills the texels of the part's shape that hold no full paint (the thin gaps a finger leaves, mostly along the
    /// outline) with <paramref name="colour"/>, a band of rows a frame from the bottom up, so the child sees the
    /// part finish. One pass a frame over the rows reached, as a stamp costs.
    /// </summary>
    private IEnumerator<Wait> FillGaps(Color colour)
    {
        IsFilling = true;
        var filled = 0;
        var elapsed = 0f;
        while (filled < texHeight && bufferTex is not null)
        {
            elapsed += Time.DeltaTime;
            var to = (int)MathF.Ceiling(texHeight * Math.Clamp(elapsed / FillSeconds, 0f, 1f));
            if (to > filled)
            {
                FillRows(colour, filled, to);
                filled = to;
            }
            if (filled < texHeight) yield return Wait.NextFrame;
        }
        IsFilling = false;
    }

    /// <summary>Fills the gaps in one pass, as a replay of the colouring does.</summary>
    internal void FillGapsAtOnce(Color colour)
    {
        if (bufferTex is not null) FillRows(colour, 0, texHeight);
    }

    private void FillRows(Color colour, int from, int to)
    {
        var fill = spritePaint!.FillMaterial;
        // Set for each pass: the material is shared by every part.
        fill.SetTexture(PaintParameters.MaskTex, PaintableSprite.Texture);
        fill.SetColor(PaintParameters.FillColor, colour with { A = 1 });
        PassThrough(fill, new TexelRect(0, from, texWidth, to - from));
    }

    /// <summary>Empties the paint buffer, as before the first stroke.</summary>
    internal void ClearPaint()
    {
        if (bufferTex is not null) Graphics.ClearTarget(bufferTex, Color.Clear);
    }

    public void UpdateBorderPoints(Vector3 touchPos) => UpdateBorderPoints(touchPos, touchPos);

    /// <summary>Marks the control points that the finger passed on its way from one stamp to the next.</summary>
    public void UpdateBorderPoints(Vector3 from, Vector3 to)
    {
        foreach (var p in borderPoints) p.CheckStatus(from, to);
    }

    /// <summary>Unmarks the control points that an erasing finger passed: erased colour has to be coloured again.</summary>
    public void EraseBorderPoints(Vector3 from, Vector3 to)
    {
        foreach (var p in borderPoints) p.Erase(from, to);
    }

    public void CheckProgress()
    {
        if (IsEditing) return;
        foreach (var p in borderPoints)
            if (!p.HasBeenPainted) return;
        IsPaintingDone = true;
        Log.Info(paintableName + Painting_Complete_Event_Called);
        if (!IsFilling && spritePaint?.MostUsedColour(this) is { } colour)
        {
            // The strokes kept for undo end here: they would put the gaps back.
            spritePaint.History.Forget(this);
            spritePaint.RecordFill(this, colour);
            StartRoutine(FillGaps(colour));
        }
        if (Painting_Complete_Event_Called) return;
        OnPaintingCompleteEvent?.Invoke();
        Painting_Complete_Event_Called = true;
    }

    public void ResetPaintable()
    {
        IsPaintingDone = false;
        foreach (var p in borderPoints) p.Reset();
    }

    /// <summary>The part as it looks once coloured: its sprite and paint at full strength, its outline gone.</summary>
    public void ShowAsColoured()
    {
        var block = new ParameterBlock();
        PaintableRenderer.GetPropertyBlock(block);
        block.SetFloat(PaintParameters.BaseOpacity, 1);
        block.SetFloat(PaintParameters.OverlayOpacity, 1);
        block.SetFloat(PaintParameters.BorderOpacity, 0);
        PaintableRenderer.SetPropertyBlock(block);
    }

    public void EnablePaintable()
    {
        spritePaint!.isPainting = true;
        StartRoutine(TogglePaintable(PaintableRenderer, 1));
        if (fadeEffect) StartRoutine(TogglePaintable(cloneRenderer!, 1));
    }

    public void DisablePaintable()
    {
        spritePaint!.isPainting = false;
        StartRoutine(HideBorder(PaintableRenderer));
        if (fadeEffect) StartRoutine(TogglePaintable(cloneRenderer!, 0));
    }

    /// <summary>Fades the renderer's three layers towards <paramref name="value"/>: each frame the current value moves by the growing fraction of a second passed.</summary>
    public IEnumerator<Wait> TogglePaintable(SpriteRenderer spriteRenderer, int value)
    {
        ResetPaintable();
        var block = new ParameterBlock();
        spriteRenderer.GetPropertyBlock(block);
        var b = block.GetFloat(PaintParameters.BorderOpacity);
        var s = block.GetFloat(PaintParameters.BaseOpacity);
        var o = block.GetFloat(PaintParameters.OverlayOpacity);
        var e = 0f;
        Log.Info("borderOpacity: " + b);
        while (true)
        {
            float v = value;
            if (b == v && s == v && o == v) yield break;
            e += Time.DeltaTime;
            var t = Math.Clamp(e, 0f, 1f);
            b += (v - b) * t;
            s += (v - s) * t;
            o += (v - o) * t;
            block.SetFloat(PaintParameters.BaseOpacity, s);
            block.SetFloat(PaintParameters.OverlayOpacity, o);
            block.SetFloat(PaintParameters.BorderOpacity, borderTexture is not null ? b : 0f);
            spriteRenderer.SetPropertyBlock(block);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> HideBorder(SpriteRenderer spriteRenderer)
    {
        var block = new ParameterBlock();
        spriteRenderer.GetPropertyBlock(block);
        var b = block.GetFloat(PaintParameters.BorderOpacity);
        var e = 0f;
        while (b != 0f)
        {
            e += Time.DeltaTime;
            b += (0f - b) * Math.Clamp(e, 0f, 1f);
            block.SetFloat(PaintParameters.BorderOpacity, b);
            spriteRenderer.SetPropertyBlock(block);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The paint buffer lives as long as the part.</summary>
    protected override void OnDestroyed()
    {
        bufferTex?.Release();
        bufferTex = null;
    }
}
