/*
 * Checks how DragObjects slides the colour and object panels in and out. Both panels are plain
 * rectangles whose x tells where they are: -200 is in view and 200 is out. The active flag changes
 * at the call, while the position follows over the next frames, so the tests read the flag first
 * and then step the host.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class PanelSlideTests : GameTest
{
    private readonly HeadlessHost host = new();
    private readonly DragObjects panels;
    private readonly SceneObject colours;
    private readonly SceneObject objects;

    public PanelSlideTests()
    {
        colours = SceneObject.WithRect("ColorPanel");
        objects = SceneObject.WithRect("ObjectsPanel");
        colours.RectTransform!.AnchoredPosition = new(200, 0);
        objects.RectTransform!.AnchoredPosition = new(200, 0);
        panels = new SceneObject("DragObjects").AddComponent<DragObjects>(d =>
        {
            d.m_ColorPanel = colours;
            d.m_Objects_Panel = objects;
        });
    }

    protected override void TearDown() => host.Dispose();

    public static TheoryData<string, string, bool, float> Operations => new()
    {
        { "EnterColorPanel", "colours", true, -200 },
        { "ExitColorPanel", "colours", false, 200 },
        { "EnterObjectsPanel", "objects", true, -200 },
        { "ExitObjectsPanel", "objects", false, 200 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_slide_sets_the_active_flag_first_then_tweens_x_over_half_a_second(string operation, string panel, bool active, float x)
    {
        var target = panel == "colours" ? colours : objects;
        // The flag and the position both start at the opposite of what is expected, so neither
        // assertion can hold by accident.
        target.SetActive(!active);
        target.RectTransform!.AnchoredPosition = new(-x, 0);
        var done = false;
        Action callback = () => done = true;
        switch (operation)
        {
            case "EnterColorPanel": panels.EnterColorPanel(callback); break;
            case "ExitColorPanel": panels.ExitColorPanel(callback); break;
            case "EnterObjectsPanel": panels.EnterObjectsPanel(callback); break;
            default: panels.ExitObjectsPanel(callback); break;
        }

        // The flag changes before any frame has run, even for a panel on its way out. The slide of
        // a panel that is already inactive must therefore still finish and call back.
        Assert.Equal(active, target.ActiveSelf);
        Assert.Equal(-x, target.RectTransform.AnchoredPosition.X);
        // Half a second is five frames of 0.1 s: after four the panel is still moving, and the
        // fifth sets the exact target and runs the callback.
        host.Step(4);
        Assert.False(done);
        Assert.NotEqual(x, target.RectTransform.AnchoredPosition.X);
        host.Step();
        Assert.True(done);
        Assert.Equal(x, target.RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void The_combinations_swap_the_panels_and_entering_logs_both_names()
    {
        Assert.Same(panels, DragObjects.Instance);
        panels.AdjustPanels();
        Assert.True(objects.ActiveSelf);
        Assert.False(colours.ActiveSelf);
        Assert.Contains("ObjectsPanel (SceneObject):  m_Objects_Panel : DragObjects (DragObjects): DragObjects", host.Captured.Messages);

        // Called with no frame in between, so the slides begun by AdjustPanels have not moved yet.
        // The end positions must be those of this later call.
        panels.DisableObjectPanel();
        host.Step(5);
        Assert.True(colours.ActiveSelf);
        Assert.False(objects.ActiveSelf);
        Assert.Equal(-200, colours.RectTransform!.AnchoredPosition.X);
        Assert.Equal(200, objects.RectTransform!.AnchoredPosition.X);
    }
}
