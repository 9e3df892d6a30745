using System.Numerics;
using Quillby.Engine;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Scenes;

/// <summary>
/// Every shipped picture played through headless, as a child would, from the opening to its last toy; each toy the
/// kitten has played with comes to rest on the ground beside her, where the objects panel, the banner, the step
/// buttons and the window's insets leave it in view, clear of her and of everything else, on every shape of window.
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
        var kitten = Drawn(picture, picture.Data.Sprites.Where(s => s.Name == "Lines"), Vector2.Zero);
        var scenery = picture.Data.DefaultObjects.Select(o => (o.Name, Box: Drawn(picture, [o], Vector2.Zero))).Append(("the kitten", kitten)).ToList();
        var rested = new List<int>();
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
            rested.Add(toy);
            // Each shape as if the window were turned or resized now, the last one the shape the story is played at.
            foreach (var (w, h, insets) in Shapes.Skip(1).Append(Shapes[0]))
            {
                host.Screen.Insets = SafeAreaInsets.Parse(insets);
                host.ResizeScreen(w, h);
                host.Run(Settle);
                var problems = rested.SelectMany(t => RestProblems(picture, flow, t, kitten.Min.Y, scenery, rested)).ToList();
                Assert.True(problems.Count == 0, $"{id} at {w}x{h} {insets}: {string.Join("; ", problems)}");
            }
        }

        output.WriteLine($"{id}: story {storySeconds:0} s, with the three toys {host.Clock.Time:0} s at the story's own pace");
        Assert.All(flow.states.Skip(flow.defaultCount), s => Assert.True(s.Painted, $"{s.stateName} was not coloured"));
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    /// <summary>The window shapes the layout is made for: wide, 4:3, upright, and with a notch and a gesture bar.</summary>
    private static readonly (int W, int H, string Insets)[] Shapes =
        [(1920, 1080, ""), (1024, 768, ""), (1080, 1920, ""), (1920, 1080, "80,0,80,40"), (1080, 1920, "0,80,0,60")];

    /// <summary>Long enough for a new framing to glide in and the camera to come to rest on the kitten.</summary>
    private const double Settle = 2.5;

    /// <summary>
    /// What is wrong with where a toy rests: out of the safe area, under the objects panel, the banner or a step
    /// button, off the ground, or on the kitten, a default object or another toy.
    /// </summary>
    private static IEnumerable<string> RestProblems(LoadedPicture picture, PlayerFlow flow, int toy, float ground,
        IEnumerable<(string Name, (Vector2 Min, Vector2 Max) Box)> scenery, IEnumerable<int> rested)
    {
        (Vector2 Min, Vector2 Max) BoxOf(int t)
        {
            var holder = flow.SceneObject.Transform.Find(picture.Data.Accessories[t].Name)!;
            return Drawn(picture.Toys[t]!, picture.Toys[t]!.Data.Sprites.Concat<PictureSprite>(picture.Toys[t]!.Data.Parts),
                new Vector2(holder.Position.X, holder.Position.Y));
        }
        var name = picture.Data.Accessories[toy].Name;
        var box = BoxOf(toy);
        var camera = Camera.Main!;
        var (lo, hi) = (camera.WorldToScreen(new Vector3(box.Min, 0)), camera.WorldToScreen(new Vector3(box.Max, 0)));
        var onScreen = Rect.FromMinMax(new(lo.X, lo.Y), new(hi.X, hi.Y));
        var safe = Engine.Screen.SafeArea;
        if (onScreen.X < safe.X - 0.5f || onScreen.Y < safe.Y - 0.5f || onScreen.XMax > safe.XMax + 0.5f || onScreen.YMax > safe.YMax + 0.5f)
            yield return $"{name} at {onScreen} leaves the safe area {safe}";
        var objects = DragObjects.Instance!.m_Objects_Panel!;
        var panel = Canvas.Of(objects)!.ScreenRectOf(objects.RectTransform!);
        if (onScreen.Overlaps(panel)) yield return $"{name} at {onScreen} lies under the objects panel {panel}";
        if (Plumkit.Scripts.AdsHandler.Instance?.BannerScreenRect is { } banner && onScreen.Overlaps(banner))
            yield return $"{name} at {onScreen} lies under the banner {banner}";
        foreach (var button in Engine.Scenes.FindFirst<PanelDock>()!.stepButtons!.Children.Where(b => b.SceneObject.ActiveInHierarchy).OfType<RectTransform>())
            if (onScreen.Overlaps(Canvas.Of(button.SceneObject)!.ScreenRectOf(button)))
                yield return $"{name} at {onScreen} lies under the {button.SceneObject.Name} button";
        if (box.Min.Y < ground - 0.05f || box.Min.Y > ground + 0.35f) yield return $"{name} rests at {box.Min.Y:0.00}, the ground is at {ground:0.00}";
        foreach (var (other, otherBox) in scenery.Concat(rested.Where(t => t != toy).Select(t => (picture.Data.Accessories[t].Name, BoxOf(t)))))
            if (Overlap(box, otherBox)) yield return $"{name} at {box.Min}..{box.Max} lies on {other} at {otherBox.Min}..{otherBox.Max}";
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Where the sprites' art shows, in world units, for sprites placed about <paramref name="at"/>.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(LoadedPicture owner, IEnumerable<PictureSprite> sprites, Vector2 at)
    {
        var (min, max) = ToyRestSpots.DrawnBounds(owner, sprites);
        return (min + at, max + at);
    }
}
