using System.Numerics;
using Quillby.Engine;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Scenes;

/// <summary>
/// Every shipped picture played through headless, as a child would, from the opening to its last toy; each toy the
/// kitten has played with comes to rest on the ground beside her, in view and clear of everything else.
/// </summary>
public sealed class PicturePlaythroughTests(ITestOutputHelper output) : GameTest
{
    private HeadlessHost? host;

    protected override void TearDown() => host?.Dispose();

    [Theory]
    [MemberData(nameof(TestAssets.Pictures), MemberType = typeof(TestAssets))]
    public void A_child_colours_the_story_sees_the_end_animation_and_colours_and_plays_with_each_toy(string id)
    {
        host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
        var paint = new PaintScene(TestAssets.PicturesFolder);
        SelectionScreen.Index = paint.Catalogue.ToList().IndexOf(id);
        host.Scenes.Register(paint.Definition);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        var player = new PaintPlayer(host);
        var flow = PlayerFlow.Instance!;
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        var storyOver = false;
        PlayerFlow.OnFlowComplete += () => storyOver = true;
        Paintable PartOf(State step) => driver.Paintables.Single(p => p.PaintableName == step.stateName);

        foreach (var step in flow.states.Take(flow.defaultCount)) player.Colour(driver, PartOf(step));
        player.RunUntil(() => storyOver, "the story ends");
        Assert.Equal(Animator.StringToHash(flow.endAnimTrigger), flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        var storySeconds = host.Clock.Time;

        int[] firsts = [flow.m_Object1_index, flow.m_Object2_index, flow.m_Object3_index];
        var panel = DragObjects.Instance!.m_Objects_Panel!;
        var picture = paint.TryLoadPicture(SelectionScreen.Index)!;
        var ground = Drawn(picture, picture.Data.Sprites.Where(s => s.Name == "Lines"), Vector2.Zero).Min.Y;
        var objects = picture.Data.DefaultObjects.Select(o => (o.Name, Box: Drawn(picture, [o], Vector2.Zero))).ToList();
        for (var toy = 0; toy < 3; toy++)
        {
            var count = (toy < 2 ? firsts[toy + 1] : flow.states.Count) - firsts[toy];
            player.RunUntil(() => panel.ActiveSelf, $"the objects panel is in for toy {toy + 1}");
            host.Run(DragObjects.SlideSeconds);
            AnimationEvents.endAnimation = false;
            player.DragOut($"Object_{toy + 1}");
            Assert.Equal($"Anim_Coloring_{toy + 1}", flow.Objects_Color_Trigger);
            foreach (var step in flow.states.Skip(firsts[toy]).Take(count)) player.Colour(driver, PartOf(step));
            player.RunUntil(() => AnimationEvents.endAnimation && panel.ActiveSelf, $"toy {toy + 1} is played with");
            host.Run(ToyRest.HopSeconds + 0.2);

            var holder = flow.SceneObject.Transform.Find(picture.Data.Accessories[toy].Name)!;
            var box = Drawn(picture.Toys[toy]!, picture.Toys[toy]!.Data.Sprites.Concat<PictureSprite>(picture.Toys[toy]!.Data.Parts),
                new Vector2(holder.Position.X, holder.Position.Y));
            var camera = Camera.Main!;
            var (low, high) = (camera.ScreenToWorld(Vector3.Zero), camera.ScreenToWorld(new Vector3(Engine.Screen.Width, Engine.Screen.Height, 0)));
            var name = picture.Data.Accessories[toy].Name;
            Assert.True(box.Min.X >= low.X && box.Max.X <= high.X && box.Min.Y >= low.Y && box.Max.Y <= high.Y,
                $"{id}: {name} at {box.Min}..{box.Max} lies outside the view {low}..{high}");
            Assert.True(box.Min.Y >= ground - 0.05f && box.Min.Y <= ground + 0.35f, $"{id}: {name} rests at {box.Min.Y:0.00}, the ground is at {ground:0.00}");
            foreach (var (other, otherBox) in objects)
                Assert.False(Overlap(box, otherBox), $"{id}: {name} lies on {other}");
            objects.Add((name, box));
        }

        output.WriteLine($"{id}: story {storySeconds:0} s, with the three toys {host.Clock.Time:0} s at the story's own pace");
        Assert.All(flow.states.Skip(flow.defaultCount), s => Assert.True(s.Painted, $"{s.stateName} was not coloured"));
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Where the sprites' art shows (its texels with any alpha), in world units, for sprites placed about <paramref name="at"/>.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(LoadedPicture owner, IEnumerable<PictureSprite> sprites, Vector2 at)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var s in sprites)
        {
            var image = owner.Images[s.Sprite];
            int x0 = image.Width, x1 = -1, y0 = image.Height, y1 = -1;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (image.Rgba[(y * image.Width + x) * 4 + 3] > 8) (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            if (x1 < 0) continue;
            var corner = at + s.Position + new Vector2(-s.Size.X, s.Size.Y) / 2; // top left; image rows go down
            min = Vector2.Min(min, corner + new Vector2(x0 / (float)image.Width * s.Size.X, -(y1 + 1) / (float)image.Height * s.Size.Y));
            max = Vector2.Max(max, corner + new Vector2((x1 + 1) / (float)image.Width * s.Size.X, -y0 / (float)image.Height * s.Size.Y));
        }
        return (min, max);
    }
}
