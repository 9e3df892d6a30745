using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Stretches a background's outermost texels outwards, so that a window of any shape, an upright tablet or a wide
/// monitor framed beside the panels, sees more sky above and more grass below instead of bare edges.
/// </summary>
public static class BackgroundEdges
{
    /// <summary>How far, in world units, the background's edges reach past it.</summary>
    public const float Reach = 200f;

    public static void Extend(SpriteRenderer background)
    {
        var sprite = background.Sprite!;
        var (w, h, ppu) = (sprite.TextureRect.Width, sprite.TextureRect.Height, sprite.PixelsPerUnit);
        var (x0, y0) = (sprite.TextureRect.X, sprite.TextureRect.Y);
        var half = new Vector2(w, h) / (2 * ppu);
        // Strips half a texel thick around the edge texels' centres, so filtering never mixes in the far side.
        var stretch = Reach * ppu / 0.5f;
        void Edge(string name, float tx, float ty, float tw, float th, Vector2 pivot, Vector2 at, Vector2 scale)
        {
            var obj = new SceneObject(name, background.Transform);
            obj.Transform.LocalPosition = new Vector3(at, 0);
            obj.Transform.LocalScale = new Vector3(scale, 1);
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = new Sprite(sprite.Texture, new Rect(x0 + tx, y0 + ty, tw, th), pivot, ppu) { Name = name };
                r.SortingLayerName = background.SortingLayerName;
                r.SortingOrder = background.SortingOrder;
            });
        }
        var (low, high) = (0.25f, 0.5f);
        Edge("Sky", 0, h - 0.75f, w, high, new(0.5f, 0), new(0, half.Y), new(1, stretch));
        Edge("Ground", 0, low, w, high, new(0.5f, 1), new(0, -half.Y), new(1, stretch));
        Edge("Left", low, 0, high, h, new(1, 0.5f), new(-half.X, 0), new(stretch, 1));
        Edge("Right", w - 0.75f, 0, high, h, new(0, 0.5f), new(half.X, 0), new(stretch, 1));
        Edge("SkyLeft", low, h - 0.75f, high, high, new(1, 0), new(-half.X, half.Y), new(stretch, stretch));
        Edge("SkyRight", w - 0.75f, h - 0.75f, high, high, new(0, 0), new(half.X, half.Y), new(stretch, stretch));
        Edge("GroundLeft", low, low, high, high, new(1, 1), new(-half.X, -half.Y), new(stretch, stretch));
        Edge("GroundRight", w - 0.75f, low, high, high, new(0, 1), new(half.X, -half.Y), new(stretch, stretch));
    }
}
