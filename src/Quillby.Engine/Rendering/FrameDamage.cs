using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Where on the screen a frame differs from the one on show, when both draw the same calls in the same views: the
/// boxes of the sprites that moved or changed their look, and for a sprite whose textures alone changed (paint laid
/// into a part), only where the changed texels land. Every material samples its textures over the sprite's quad at
/// the quad's own texture coordinates, which is what lets a texel rectangle be placed on the screen.
/// </summary>
internal static class FrameDamage
{
    /// <summary>
    /// The screen rectangle (pixels from the bottom-left) that drawing the frame anew changes, empty when none does,
    /// or null when the frame must be drawn whole. <paramref name="shownFrame"/> is the number of the frame on show,
    /// which the textures' change notes count from.
    /// </summary>
    public static TexelRect? Of(ReadOnlySpan<FrameCommand> commands, ReadOnlySpan<FrameCommand> shown, int shownFrame)
    {
        if (commands.Length != shown.Length || commands.Length == 0 || !commands[0].Equals(shown[0])) return null;
        var view = commands[0].View;
        var screen = new TexelRect(0, 0, view.PixelWidth, view.PixelHeight);
        var projection = view.ViewProjection;
        TexelRect? clip = null;
        var damage = default(TexelRect);
        for (var i = 1; i < commands.Length; i++)
        {
            var (now, was) = (commands[i], shown[i]);
            if (now.Kind != was.Kind) return null;
            if (now.Kind == CommandKind.View)
            {
                if (!now.Equals(was)) return null;
                (projection, clip) = (now.ViewProjection ?? view.ViewProjection, now.Clip);
                continue;
            }
            if (now.Equals(was)) continue;
            var changed = now.Draw == was.Draw && now.ParameterVersions == was.ParameterVersions
                ? ChangedTexels(now.Draw, was.TextureVersions, projection, shownFrame, screen)
                : OnScreen(now.Draw, now.Draw.Sprite.UvRect, projection, screen).Union(OnScreen(was.Draw, was.Draw.Sprite.UvRect, projection, screen));
            damage = damage.Union(clip is { } c ? changed.Intersect(c) : changed);
        }
        return damage.Intersect(screen);
    }

    /// <summary>
    /// Where the texels changed since the frame on show land, when their notes account for every change of version
    /// since that frame recorded <paramref name="shownVersions"/>; otherwise the sprite's whole box.
    /// </summary>
    private static TexelRect ChangedTexels(in SpriteDraw draw, int shownVersions, in Matrix4x4 projection, int shownFrame, TexelRect screen)
    {
        var versions = 0;
        var damage = default(TexelRect);
        void Add(Texture texture, in SpriteDraw draw, in Matrix4x4 projection)
        {
            if (texture.ChangedAfterFrame != shownFrame)
            {
                versions += texture.ContentVersion;
                return;
            }
            versions += texture.VersionBeforeChanges;
            // A texel reaches its neighbours' pixels through filtering: one texel more on every side.
            var c = texture.Changed;
            var uv = new Rect((c.X - 1f) / texture.Width, (c.Y - 1f) / texture.Height, (c.Width + 2f) / texture.Width, (c.Height + 2f) / texture.Height);
            damage = damage.Union(OnScreen(draw, uv, projection, screen));
        }
        Add(draw.Sprite.Texture, draw, projection);
        foreach (var value in draw.Material.AllValues)
            if (value.Texture is { } t) Add(t, draw, projection);
        if (draw.Block is { } block)
            foreach (var value in block.AllValues)
                if (value.Texture is { } t) Add(t, draw, projection);
        return versions == shownVersions ? damage : OnScreen(draw, draw.Sprite.UvRect, projection, screen);
    }

    /// <summary>The pixels that the part of the sprite's quad showing texture range <paramref name="uv"/> can touch, within the screen.</summary>
    private static TexelRect OnScreen(in SpriteDraw draw, Rect uv, in Matrix4x4 projection, TexelRect screen)
    {
        var whole = draw.Sprite.UvRect;
        var (u0, u1) = (Math.Max(uv.XMin, whole.XMin), Math.Min(uv.XMax, whole.XMax));
        var (v0, v1) = (Math.Max(uv.YMin, whole.YMin), Math.Min(uv.YMax, whole.YMax));
        if (u1 <= u0 || v1 <= v0 || whole.Width <= 0 || whole.Height <= 0) return default;
        var b = draw.Sprite.Bounds;
        var size = new Vector2(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y);
        var min = new Vector2(b.Min.X, b.Min.Y) + size * new Vector2((u0 - whole.XMin) / whole.Width, (v0 - whole.YMin) / whole.Height);
        var max = new Vector2(b.Min.X, b.Min.Y) + size * new Vector2((u1 - whole.XMin) / whole.Width, (v1 - whole.YMin) / whole.Height);
        var transform = draw.Model * projection;
        var (lo, hi) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in (ReadOnlySpan<Vector2>)[min, new(max.X, min.Y), new(min.X, max.Y), max])
        {
            var p = Vector2.Transform(corner, transform);
            (lo, hi) = (Vector2.Min(lo, p), Vector2.Max(hi, p));
        }
        // From -1..1 to pixels, a pixel more on every side for the rasteriser's rounding.
        var half = new Vector2(screen.Width, screen.Height) / 2;
        lo = (Vector2.Max(lo, -Vector2.One) + Vector2.One) * half - Vector2.One;
        hi = (Vector2.Min(hi, Vector2.One) + Vector2.One) * half + Vector2.One;
        if (!(hi.X > lo.X && hi.Y > lo.Y)) return default;
        var (x0, y0) = ((int)MathF.Floor(lo.X), (int)MathF.Floor(lo.Y));
        return new TexelRect(x0, y0, (int)MathF.Ceiling(hi.X) - x0, (int)MathF.Ceiling(hi.Y) - y0).Intersect(screen);
    }
}
