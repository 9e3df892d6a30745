using System.Collections.Concurrent;
using Quillby.Engine;

/// <summary>
/// Gives a row's buttons their pictures while they are in view (and a few either side), drawn on a worker, one
/// texture for all buttons showing the same picture; those that glide far out of view let theirs go. A picture that
/// cannot be drawn greys its button, with a warning, when it first comes into view. Buttons given a picture of their
/// own when the row was built are left as they are.
/// </summary>
public sealed class RowThumbnails : Component
{
    public const int Margin = 6;

    public PictureGrid? grid;
    /// <summary>The buttons' images, in the row's order, and what each shows: a key into <see cref="draw"/>, or null for one drawn already.</summary>
    public List<Image> images = [];
    public List<string?> keys = [];
    /// <summary>The picture of a key, or null with the reason; called on a worker.</summary>
    public Func<string, (PixelImage? Image, string? Problem)>? draw;
    /// <summary>A button's picture that could not be drawn, with the reason.</summary>
    public Action<int, string?>? failed;
    public Sprite? placeholder;

    private sealed class Shared(Texture texture)
    {
        public Texture Texture { get; } = texture;
        public Sprite Sprite { get; } = Sprite.Create(texture, 1);
        public int Users { get; set; }
    }

    private readonly Dictionary<string, Shared> uploaded = [];
    private readonly Dictionary<int, string> shown = [];
    private readonly HashSet<string> drawing = [];
    private readonly Dictionary<string, string?> failures = [];
    private readonly ConcurrentQueue<(string Key, PixelImage? Image, string? Problem)> drawn = new();
    private readonly List<int> leaving = [];
    private readonly List<string> unused = [];

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (draw is null) return;
        while (drawn.TryDequeue(out var picture))
        {
            drawing.Remove(picture.Key);
            if (picture.Image is null) Fail(picture.Key, picture.Problem);
            else uploaded.TryAdd(picture.Key, new Shared(picture.Image.ToTexture()));
        }
        var (first, last) = grid?.VisibleRange ?? (0, images.Count - 1);
        if (last < first) (first, last) = (0, 0);
        (first, last) = (Math.Max(0, first - Margin), Math.Min(images.Count - 1, last + Margin));
        leaving.Clear();
        foreach (var index in shown.Keys)
            if (index < first || index > last) leaving.Add(index);
        foreach (var index in leaving) Hide(index);
        for (var i = first; i <= last; i++)
        {
            if (shown.ContainsKey(i) || keys[i] is not { } key || failures.ContainsKey(key)) continue;
            if (uploaded.TryGetValue(key, out var shared)) Show(i, key, shared);
            else if (drawing.Add(key))
            {
                var source = draw;
                BackgroundWork.Run(() =>
                {
                    var (image, problem) = source(key);
                    drawn.Enqueue((key, image, problem));
                });
            }
        }
        // Drawn for buttons that glided away before it came.
        unused.Clear();
        foreach (var (key, shared) in uploaded)
            if (shared.Users == 0) unused.Add(key);
        foreach (var key in unused)
            if (uploaded.Remove(key, out var gone)) gone.Texture.Release();
    }

    private void Show(int index, string key, Shared shared)
    {
        images[index].Sprite = shared.Sprite;
        shared.Users++;
        shown[index] = key;
    }

    private void Hide(int index)
    {
        if (!shown.Remove(index, out var key)) return;
        images[index].Sprite = placeholder;
        var shared = uploaded[key];
        if (--shared.Users > 0) return;
        shared.Texture.Release();
        uploaded.Remove(key);
    }

    private void Fail(string key, string? problem)
    {
        if (!failures.TryAdd(key, problem)) return;
        for (var i = 0; i < images.Count; i++)
            if (keys[i] == key) failed?.Invoke(i, problem);
    }

    protected override void OnDestroyed()
    {
        foreach (var shared in uploaded.Values) shared.Texture.Release();
        uploaded.Clear();
        shown.Clear();
    }
}
