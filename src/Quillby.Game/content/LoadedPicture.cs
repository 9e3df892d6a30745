using System.Numerics;
using Quillby.Engine;

/// <summary>The materials and brush that every picture's painting shares within a run.</summary>
public sealed record PaintSetup(Brush Brush, Material SpriteMaterial, Material PaintMaterial);

/// <summary>
/// A picture read into memory: its description, its art as pixels and its sounds, keyed by file name, and the
/// kitten's animator controller when it has one.
/// </summary>
public sealed class LoadedPicture(string folder, PictureData data, IReadOnlyDictionary<string, PixelImage> images,
    IReadOnlyDictionary<string, AudioClip>? sounds = null, AnimatorController? controller = null, IReadOnlyList<LoadedPicture?>? toys = null)
{
    /// <summary>The accessory toys' own pictures, in the order of "accessories" (none for a toy that is only a picture).</summary>
    public IReadOnlyList<LoadedPicture?> Toys { get; } = toys ?? [];

    public string Folder { get; } = folder;
    public PictureData Data { get; } = data;
    public IReadOnlyDictionary<string, PixelImage> Images { get; } = images;
    public IReadOnlyDictionary<string, AudioClip> Sounds { get; } = sounds ?? new Dictionary<string, AudioClip>();
    public AnimatorController? Controller { get; } = controller;

    /// <summary>Bytes of paint buffer the picture's parts take on the graphics card (each is <see cref="Paintable.BufferScale"/> times its texture per side).</summary>
    public long PaintBufferBytes => Data.Parts.Sum(p =>
    {
        var (w, h) = PictureLoader.TextureSize(p, Data);
        return Paintable.BufferScale * Paintable.BufferScale * 4L * w * h;
    }) + Toys.Sum(t => t?.PaintBufferBytes ?? 0);

    /// <summary>
    /// The picture as a template: a root with the painting driver and the story driver, a paintable part per entry of
    /// "parts" (in their order), the plain sprites and the default objects (hidden until the opening is over), and the
    /// kitten's animator with its receiver of clip events. Its textures are uploaded when it is made and released with it.
    /// </summary>
    public Template CreateTemplate(PaintSetup setup) => new(Data.Name, root =>
    {
        var textures = root.AddComponent<PictureTextures>();
        AddSprites(root, textures, hidden: false);
        AddParts(root, textures, root.Transform.LocalToWorldMatrix);
        // The root as the colouring pose places it: scaled, then moved, under the root's parent.
        var pose = Matrix4x4.CreateScale(Data.Story.ColouringPose.Scale) *
                   Matrix4x4.CreateTranslation(Data.Story.ColouringPose.Position.X, Data.Story.ColouringPose.Position.Y, 0) *
                   (root.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity);
        for (var i = 0; i < Data.Accessories.Count; i++)
        {
            if (Toys.ElementAtOrDefault(i) is not { } toy) continue;
            var accessory = Data.Accessories[i];
            var holder = new SceneObject(accessory.Name, root.Transform);
            holder.Transform.LocalPosition = new Vector3(accessory.Position.X, accessory.Position.Y, 0);
            toy.AddSprites(holder, textures, hidden: true);
            // Coloured while the kitten holds the toy aside, so its control points are where the toy is then.
            toy.AddParts(holder, textures, Matrix4x4.CreateTranslation(holder.Transform.LocalPosition) * pose);
            var number = i + 1;
            holder.AddComponent<ToyRest>(r =>
            {
                r.colouringTrigger = $"Anim_Coloring_{number}";
                r.playTrigger = $"Animation_{number}";
                r.rest = new Vector3(accessory.RestingPosition, 0);
            });
        }
        var defaults = Data.DefaultObjects.Select(o =>
        {
            var obj = AddSprite(root, o, textures);
            obj.SetActive(false);
            return obj;
        }).ToList();

        var effects = new SceneObject("Effects", root.Transform).AddComponent<AudioSource>(s => s.Group = SoundVolumes.Effects);
        // The story's lines.
        root.AddComponent<AudioSource>(s => s.Group = SoundVolumes.Voice);
        if (Controller is not null) root.AddComponent<Animator>(a => a.Controller = Controller);
        root.AddComponent<AnimationEvents>(e => e.m_AudioSource = effects);
        root.AddComponent<SpritePaint>(d =>
        {
            d.brush = setup.Brush;
            d.spriteMaterial = setup.SpriteMaterial;
            d.paintMaterial = setup.PaintMaterial;
        });
        root.AddComponent<PlayerFlow>(f =>
        {
            f.startClip = SoundOf(Data.Story.StartClip);
            f.endClip = SoundOf(Data.Story.EndClip);
            f.endAnimTrigger = Data.Story.EndTrigger;
            f.cameraPosition = new Vector3(Data.Camera.Position.X, Data.Camera.Position.Y, -10);
            f.cameraZoom = Data.Camera.Size;
            f.defaultObjects = defaults;
            f.defaultCount = Data.States.Count(s => s.PlayAlong);
            f.Target = root;
            // The story's steps, then each toy's steps; a toy's steps follow one another until its last.
            var steps = Data.States.ToList();
            var firsts = new List<int>();
            foreach (var accessory in Data.Accessories)
            {
                firsts.Add(steps.Count);
                steps.AddRange(accessory.States.Select((s, k) => new PictureState
                {
                    Name = s.Name,
                    Trigger = s.Trigger,
                    StartClip = s.StartClip,
                    EndClip = s.EndClip,
                    Camera = s.Camera,
                    PlayAlong = false,
                    PaintNextPart = k < accessory.States.Count - 1,
                }));
            }
            f.m_Object1_index = firsts.ElementAtOrDefault(0);
            f.m_Object2_index = firsts.ElementAtOrDefault(1);
            f.m_Object3_index = firsts.ElementAtOrDefault(2);
            f.states = [.. steps.Select((s, i) => new State
            {
                stateName = s.Name,
                animationTrigger = s.Trigger,
                startClip = SoundOf(s.StartClip),
                endClip = SoundOf(s.EndClip),
                cameraPosition = new Vector3(s.Camera.Position.X, s.Camera.Position.Y, -10),
                cameraZoom = s.Camera.Size,
                playAlong = s.PlayAlong,
                paintNextPart = s.PaintNextPart,
                index = i,
            })];
        });
    });

    /// <summary>
    /// The picture at rest, as the gallery replays it: its sprites and parts, and each toy at its place, shown when it
    /// is in <paramref name="colouredToys"/>, with a painting driver. Its parts come in the order of
    /// <see cref="CreateTemplate"/>'s, the picture's own and then each toy's, so a recording made in the story replays
    /// into the same parts. Like every part, they are hidden until shown (<see cref="ShowColoured"/>).
    /// </summary>
    public Template CreateStill(PaintSetup setup, IReadOnlySet<int> colouredToys) => new(Data.Name, root =>
    {
        var textures = root.AddComponent<PictureTextures>();
        AddSprites(root, textures, hidden: false);
        AddParts(root, textures, Matrix4x4.Identity);
        for (var i = 0; i < Data.Accessories.Count; i++)
        {
            if (Toys.ElementAtOrDefault(i) is not { } toy) continue;
            var accessory = Data.Accessories[i];
            var holder = new SceneObject(accessory.Name, root.Transform);
            holder.Transform.LocalPosition = new Vector3(accessory.RestingPosition, 0);
            toy.AddSprites(holder, textures, hidden: !colouredToys.Contains(i));
            toy.AddParts(holder, textures, Matrix4x4.CreateTranslation(holder.Transform.LocalPosition));
        }
        root.AddComponent<SpritePaint>(d =>
        {
            d.brush = setup.Brush;
            d.spriteMaterial = setup.SpriteMaterial;
            d.paintMaterial = setup.PaintMaterial;
        });
    });

    /// <summary>Shows a still's parts as after their colouring, except those of toys not in <paramref name="colouredToys"/>.</summary>
    public void ShowColoured(SpritePaint still, IReadOnlySet<int> colouredToys)
    {
        var parts = PictureParts.Of(this);
        for (var i = 0; i < still.Paintables.Count; i++)
            if (parts.ToyOf(i) is not { } toy || colouredToys.Contains(toy)) still.Paintables[i].ShowAsColoured();
    }

    /// <summary>The plain sprites (paper, line art); a toy's start invisible, until the kitten's pose shows them.</summary>
    private void AddSprites(SceneObject parent, PictureTextures textures, bool hidden)
    {
        foreach (var sprite in Data.Sprites)
        {
            var obj = AddSprite(parent, sprite, textures);
            if (hidden) obj.GetComponent<SpriteRenderer>()!.Color = Color.White with { A = 0 };
        }
    }

    /// <summary>The paintable parts under <paramref name="parent"/>; their control points go into world space through <paramref name="toWorld"/>.</summary>
    private void AddParts(SceneObject parent, PictureTextures textures, Matrix4x4 toWorld)
    {
        foreach (var part in Data.Parts)
        {
            var obj = AddSprite(parent, part, textures);
            var outline = part.Outline is null ? null : textures.Upload(Images[part.Outline]);
            var points = part.ControlPoints
                .Select(p => new BorderPoint { point = Vector3.Transform(new Vector3(p.X, p.Y, 0), toWorld) })
                .ToList();
            obj.AddComponent<Paintable>(p =>
            {
                p.paintableName = part.Name;
                p.fadeEffect = part.FadeEffect;
                p.borderTexture = outline;
                p.borderPoints = points;
                p.shape = Images[part.Sprite];
            });
        }
    }

    /// <summary>The pictures of the accessory toys for the objects panel, uploaded now; the caller releases them with its scene.</summary>
    public List<Sprite> CreateAccessoryPictures(PictureTextures textures) =>
        [.. Data.Accessories.Select(a => new Sprite(textures.Upload(Images[a.Picture]), new Rect(0, 0, PictureLoader.AccessoryPictureSize,
            PictureLoader.AccessoryPictureSize), new Vector2(0.5f, 0.5f), PictureLoader.AccessoryPictureSize) { Name = a.Name })];

    private AudioClip? SoundOf(string? file) => file is not null && Sounds.TryGetValue(file, out var clip) ? clip : null;

    /// <summary>The picture's background as a scene object of its own, or none when the picture has no background.</summary>
    public SceneObject? CreateBackground()
    {
        if (Data.Background is not { } background) return null;
        var obj = new SceneObject(string.IsNullOrEmpty(background.Name) ? "Background" : background.Name);
        AddSprite(obj, background, obj.AddComponent<PictureTextures>(), asChild: false);
        ExtendEdges(obj.GetComponent<SpriteRenderer>()!);
        return obj;
    }

    /// <summary>How far, in world units, the background's edges reach past it.</summary>
    public const float BackgroundReach = 200f;

    /// <summary>
    /// Stretches the background's outermost texels outwards, so that a window of any shape, an upright tablet
    /// or a wide monitor framed beside the panels, sees more sky above and more grass below instead of bare edges.
    /// </summary>
    private static void ExtendEdges(SpriteRenderer background)
    {
        var sprite = background.Sprite!;
        var (w, h, ppu) = (sprite.TextureRect.Width, sprite.TextureRect.Height, sprite.PixelsPerUnit);
        var (x0, y0) = (sprite.TextureRect.X, sprite.TextureRect.Y);
        var half = new Vector2(w, h) / (2 * ppu);
        // Strips half a texel thick around the edge texels' centres, so filtering never mixes in the far side.
        var stretch = BackgroundReach * ppu / 0.5f;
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

    private SceneObject AddSprite(SceneObject parent, PictureSprite entry, PictureTextures textures, bool asChild = true)
    {
        var obj = asChild ? new SceneObject(entry.Name, parent.Transform) : parent;
        obj.Transform.LocalPosition = new Vector3(entry.Position.X, entry.Position.Y, 0);
        var image = Images[entry.Sprite];
        var texture = textures.Upload(image);
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f), image.Width / entry.Size.X)
            {
                Name = entry.Name,
            };
            r.SortingLayerName = entry.Layer;
            r.SortingOrder = entry.Order;
        });
        return obj;
    }
}

/// <summary>Owns the textures a picture uploaded and releases them when the picture leaves the scene.</summary>
public sealed class PictureTextures : Component
{
    private readonly List<Texture> textures = [];

    public Texture Upload(PixelImage image)
    {
        var texture = image.ToTexture();
        textures.Add(texture);
        return texture;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in textures) t.Release();
        textures.Clear();
    }
}
