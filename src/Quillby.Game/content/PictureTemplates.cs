using System.Numerics;
using Quillby.Engine;

/// <summary>The materials and brush that every picture's painting shares within a run.</summary>
public sealed record PaintSetup(Brush Brush, Material SpriteMaterial, Material PaintMaterial);

/// <summary>Builds scene objects out of a loaded picture: the story's template, the gallery's still, the toys' pictures, the background.</summary>
public static class PictureTemplates
{
    /// <summary>
    /// The picture as a template: a root with the painting driver and the story driver, a paintable part per entry of
    /// "parts" (in their order), the plain sprites and the default objects (hidden until the opening is over), and the
    /// kitten's animator with its receiver of clip events. Its textures are uploaded when it is made and released with it.
    /// </summary>
    public static Template CreateTemplate(this LoadedPicture picture, PaintSetup setup) => new(picture.Data.Name, root =>
    {
        var data = picture.Data;
        var textures = root.AddComponent<PictureTextures>();
        AddSprites(picture, root, textures, hidden: false);
        AddParts(picture, root, textures, root.Transform.LocalToWorldMatrix);
        // The root as the colouring pose places it: scaled, then moved, under the root's parent.
        var pose = Matrix4x4.CreateScale(data.Story.ColouringPose.Scale) *
                   Matrix4x4.CreateTranslation(data.Story.ColouringPose.Position.X, data.Story.ColouringPose.Position.Y, 0) *
                   (root.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity);
        // Coloured while the kitten holds the toy aside, so its control points are where the toy is then.
        AddToys(picture, root, textures, a => a.Position, _ => true, pose, (i, accessory, holder) =>
        {
            var number = i + 1;
            holder.AddComponent<ToyRest>(r =>
            {
                r.colouringTrigger = $"Anim_Coloring_{number}";
                r.playTrigger = $"Animation_{number}";
                r.rest = new Vector3(accessory.RestingPosition, 0);
            });
        });
        var defaults = data.DefaultObjects.Select(o =>
        {
            var obj = AddSprite(picture, root, o, textures);
            obj.SetActive(false);
            return obj;
        }).ToList();

        var effects = new SceneObject("Effects", root.Transform).AddComponent<AudioSource>(s => s.Group = SoundVolumes.Effects);
        // The story's lines.
        root.AddComponent<AudioSource>(s => s.Group = SoundVolumes.Voice);
        if (picture.Controller is not null) root.AddComponent<Animator>(a => a.Controller = picture.Controller);
        root.AddComponent<AnimationEvents>(e => e.m_AudioSource = effects);
        AddPainting(root, setup);
        root.AddComponent<PlayerFlow>(f =>
        {
            f.startClip = SoundOf(picture, data.Story.StartClip);
            f.endClip = SoundOf(picture, data.Story.EndClip);
            f.endAnimTrigger = data.Story.EndTrigger;
            f.cameraPosition = new Vector3(data.Camera.Position.X, data.Camera.Position.Y, -10);
            f.cameraZoom = data.Camera.Size;
            f.defaultObjects = defaults;
            f.defaultCount = data.States.Count(s => s.PlayAlong);
            f.Target = root;
            // The story's steps, then each toy's steps; a toy's steps follow one another until its last.
            var steps = data.States.ToList();
            var firsts = new List<int>();
            foreach (var accessory in data.Accessories)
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
                startClip = SoundOf(picture, s.StartClip),
                endClip = SoundOf(picture, s.EndClip),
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
    public static Template CreateStill(this LoadedPicture picture, PaintSetup setup, IReadOnlySet<int> colouredToys) => new(picture.Data.Name, root =>
    {
        var textures = root.AddComponent<PictureTextures>();
        AddSprites(picture, root, textures, hidden: false);
        AddParts(picture, root, textures, Matrix4x4.Identity);
        AddToys(picture, root, textures, a => a.RestingPosition, i => !colouredToys.Contains(i), Matrix4x4.Identity);
        AddPainting(root, setup);
    });

    /// <summary>Shows a still's parts as after their colouring, except those of toys not in <paramref name="colouredToys"/>.</summary>
    public static void ShowColoured(this LoadedPicture picture, SpritePaint still, IReadOnlySet<int> colouredToys)
    {
        var parts = PictureParts.Of(picture);
        for (var i = 0; i < still.Paintables.Count; i++)
            if (parts.ToyOf(i) is not { } toy || colouredToys.Contains(toy)) still.Paintables[i].ShowAsColoured();
    }

    /// <summary>The pictures of the accessory toys for the objects panel, uploaded now; the caller releases them with its scene.</summary>
    public static List<Sprite> CreateAccessoryPictures(this LoadedPicture picture, PictureTextures textures) =>
        [.. picture.Data.Accessories.Select(a => new Sprite(textures.Upload(picture.Images[a.Picture]), new Rect(0, 0, PictureLoader.AccessoryPictureSize,
            PictureLoader.AccessoryPictureSize), new Vector2(0.5f, 0.5f), PictureLoader.AccessoryPictureSize) { Name = a.Name })];

    /// <summary>The picture's background as a scene object of its own, or none when the picture has no background.</summary>
    public static SceneObject? CreateBackground(this LoadedPicture picture)
    {
        if (picture.Data.Background is not { } background) return null;
        var obj = new SceneObject(string.IsNullOrEmpty(background.Name) ? "Background" : background.Name);
        AddSprite(picture, obj, background, obj.AddComponent<PictureTextures>(), asChild: false);
        BackgroundEdges.Extend(obj.GetComponent<SpriteRenderer>()!);
        return obj;
    }

    /// <summary>
    /// Each toy that has a picture of its own, under a holder at <paramref name="at"/> in the root: its sprites, hidden
    /// where <paramref name="hidden"/> says, and its parts, whose control points go into world space through the
    /// holder's place and then <paramref name="toWorld"/>.
    /// </summary>
    private static void AddToys(LoadedPicture picture, SceneObject root, PictureTextures textures, Func<PictureAccessory, Vector2> at,
        Func<int, bool> hidden, Matrix4x4 toWorld, Action<int, PictureAccessory, SceneObject>? then = null)
    {
        for (var i = 0; i < picture.Data.Accessories.Count; i++)
        {
            if (picture.Toys.ElementAtOrDefault(i) is not { } toy) continue;
            var accessory = picture.Data.Accessories[i];
            var holder = new SceneObject(accessory.Name, root.Transform);
            holder.Transform.LocalPosition = new Vector3(at(accessory), 0);
            AddSprites(toy, holder, textures, hidden(i));
            AddParts(toy, holder, textures, Matrix4x4.CreateTranslation(holder.Transform.LocalPosition) * toWorld);
            then?.Invoke(i, accessory, holder);
        }
    }

    private static void AddPainting(SceneObject root, PaintSetup setup) => root.AddComponent<SpritePaint>(d =>
    {
        d.brush = setup.Brush;
        d.spriteMaterial = setup.SpriteMaterial;
        d.paintMaterial = setup.PaintMaterial;
    });

    /// <summary>The plain sprites (paper, line art); a toy's start invisible, until the kitten's pose shows them.</summary>
    private static void AddSprites(LoadedPicture picture, SceneObject parent, PictureTextures textures, bool hidden)
    {
        foreach (var sprite in picture.Data.Sprites)
        {
            var obj = AddSprite(picture, parent, sprite, textures);
            if (hidden) obj.GetComponent<SpriteRenderer>()!.Color = Color.White with { A = 0 };
        }
    }

    /// <summary>The paintable parts under <paramref name="parent"/>; their control points go into world space through <paramref name="toWorld"/>.</summary>
    private static void AddParts(LoadedPicture picture, SceneObject parent, PictureTextures textures, Matrix4x4 toWorld)
    {
        foreach (var part in picture.Data.Parts)
        {
            var obj = AddSprite(picture, parent, part, textures);
            var outline = part.Outline is null ? null : textures.Upload(picture.Images[part.Outline]);
            var points = part.ControlPoints
                .Select(p => new BorderPoint { point = Vector3.Transform(new Vector3(p.X, p.Y, 0), toWorld) })
                .ToList();
            obj.AddComponent<Paintable>(p =>
            {
                p.paintableName = part.Name;
                p.fadeEffect = part.FadeEffect;
                p.borderTexture = outline;
                p.borderPoints = points;
                p.shape = picture.Images[part.Sprite];
            });
        }
    }

    private static AudioClip? SoundOf(LoadedPicture picture, string? file) =>
        file is not null && picture.Sounds.TryGetValue(file, out var clip) ? clip : null;

    private static SceneObject AddSprite(LoadedPicture picture, SceneObject parent, PictureSprite entry, PictureTextures textures, bool asChild = true)
    {
        var obj = asChild ? new SceneObject(entry.Name, parent.Transform) : parent;
        obj.Transform.LocalPosition = new Vector3(entry.Position.X, entry.Position.Y, 0);
        var image = picture.Images[entry.Sprite];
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
