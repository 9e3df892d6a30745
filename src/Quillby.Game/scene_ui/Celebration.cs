using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A burst of stars and a soft chime when a part is coloured in, and a bigger burst with a fanfare when the whole
/// story is done. It runs beside the story's own sounds and reactions and never holds them up.
/// </summary>
public sealed class Celebration : Component
{
    public const int PartStars = 14;
    public const int PictureStars = 40;

    private static readonly Color[] Colours =
        [Color.FromHex("#FFE14A"), Color.FromHex("#FF8FC8"), Color.FromHex("#4AA3FF"), Color.FromHex("#5FCF63"), Color.FromHex("#FFA43A")];

    public Sprite? star;
    public AudioSource? source;
    public AudioClip? chime;
    public AudioClip? fanfare;

    protected override void OnEnabled()
    {
        State.OnStateComplete += OnPartColoured;
        PlayerFlow.OnFlowComplete += OnStoryDone;
    }

    protected override void OnDisabled()
    {
        State.OnStateComplete -= OnPartColoured;
        PlayerFlow.OnFlowComplete -= OnStoryDone;
    }

    private void OnPartColoured()
    {
        if (Scenes.FindFirst<SpritePaint>()?.ActivePaintable is not { } part || !part.IsPresent()) return;
        var bounds = part.PaintableRenderer.Bounds;
        var reach = Math.Max(bounds.Extents.X, bounds.Extents.Y);
        Burst(bounds.Center, reach * 1.5f, PartStars, Math.Max(0.6f, reach * 0.3f));
        Play(chime);
    }

    private void OnStoryDone()
    {
        if (Camera.Main is not { } camera) return;
        Burst(camera.Position with { Z = 0 }, camera.OrthographicSize, PictureStars, camera.OrthographicSize * 0.08f);
        Play(fanfare);
    }

    private void Play(AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.PlayOneShot(clip);
    }

    /// <summary>Stars thrown outwards from the centre, each in a bright colour, which fade as they fly.</summary>
    private void Burst(Vector3 centre, float reach, int count, float size)
    {
        if (star is null) return;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * (i + SharedRandom.Range(0f, 0.8f)) / count;
            var obj = new SceneObject("Star");
            obj.Transform.Position = centre;
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = star;
                r.Color = Colours[i % Colours.Length];
                r.SortingLayerName = SortingLayers.Top;
                r.SortingOrder = 1000;
            });
            obj.AddComponent<FlyingStar>(s =>
            {
                s.velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * reach * SharedRandom.Range(0.9f, 1.6f);
                s.size = size * SharedRandom.Range(0.7f, 1.3f);
            });
        }
    }
}

/// <summary>One star of a burst: flies out, slows, spins a little and fades, then removes itself.</summary>
public sealed class FlyingStar : Component
{
    public const float Lifetime = 1.1f;

    public Vector3 velocity;
    public float size = 1f;
    private float age;
    private SpriteRenderer? spriteRenderer;

    protected override void OnCreated() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        var t = Math.Clamp(age / Lifetime, 0f, 1f);
        Transform.Position += velocity * Time.DeltaTime * (1 - t);
        var grow = size * (t < 0.2f ? t / 0.2f : 1f) / (spriteRenderer?.Sprite?.Bounds.Extents.X * 2 ?? 1f);
        Transform.LocalScale = new Vector3(grow, grow, 1);
        Transform.LocalEulerAngles = new Vector3(0, 0, age * 90f);
        if (spriteRenderer is not null) spriteRenderer.Color = spriteRenderer.Color with { A = 1 - t * t };
        if (age >= Lifetime) Destroy(SceneObject);
    }
}
