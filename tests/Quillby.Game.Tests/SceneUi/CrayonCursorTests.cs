/*
 * Checks the drawn cursor that replaces the system arrow: its sprite, its tint and where its tip
 * lies. The screen is half the canvas's reference size, so a position that mixes up pixels and
 * canvas units misses the pointer. The test moves the pointer, steps a frame, selects the eraser
 * and finally disables the component.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class CrayonCursorTests : GameTest
{
    private readonly HeadlessHost host = new(HostOptions.ForTests() with { ScreenWidth = 960, ScreenHeight = 540 });

    protected override void TearDown() => host.Dispose();

    [Fact]
    public void The_cursor_is_the_chosen_crayon_in_its_colour_with_its_tip_at_the_pointer_and_hides_the_arrow_while_on()
    {
        var brush = new Brush { paintMaterial = new Material("paint"), brushColor = new Color(0.2f, 0.4f, 1f, 0.5f) };
        // Two separate sprites with equal content, so only a comparison by reference can tell
        // which one is shown.
        var (crayon, eraser) = (Sprite.Create(new Texture(2, 2, new byte[16]), 1), Sprite.Create(new Texture(2, 2, new byte[16]), 1));
        var canvas = SceneObject.WithRect("Cursor");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080)); // half size: 2 units a pixel
        var obj = SceneObject.WithRect("Crayon", canvas.Transform);
        var image = obj.AddComponent<Image>();
        var cursor = obj.AddComponent<CrayonCursor>(c => (c.image, c.brush, c.crayon, c.eraser) = (image, brush, crayon, eraser));
        var palette = new SceneObject("Eraser").AddComponent<SelectableColor>(s => s.selectableType = SelectableType.Eraser);

        host.Pointer.MoveTo(new Vector2(300, 200));
        host.Step();
        Assert.True(Screen.CursorHidden);
        Assert.False(image.RaycastTarget);
        Assert.Same(crayon, image.Sprite);
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), image.Color); // the brush's colour, never see-through
        var tip = canvas.GetComponent<Canvas>()!.ScreenRectOf(obj.RectTransform!);
        // HotSpot is a fraction of the image's size, measured from the rectangle's minimum corner;
        // that point, not the centre, must lie on (300, 200).
        Assert.Equal(new Vector2(300, 200), tip.Min + tip.Size * CrayonCursor.HotSpot);

        palette.Select();
        host.Step();
        Assert.Same(eraser, image.Sprite);
        // The brush is still blue here, so the white comes from the eraser choice and not from the
        // brush.
        Assert.Equal(Color.White, image.Color);

        // The arrow must come back at once, without another frame.
        cursor.Enabled = false;
        Assert.False(Screen.CursorHidden);
    }
}
