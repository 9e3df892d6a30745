using Quillby.Engine;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Scenes;

/// <summary>Every shipped picture played through headless, as a child would, from the opening to its last toy.</summary>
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
        }

        output.WriteLine($"{id}: story {storySeconds:0} s, with the three toys {host.Clock.Time:0} s at the story's own pace");
        Assert.All(flow.states.Skip(flow.defaultCount), s => Assert.True(s.Painted, $"{s.stateName} was not coloured"));
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
