using System.Numerics;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The mouse and touch screen as the engine's pointers, in pixels from the bottom-left corner. The held left button is
/// the first touch at full pressure; touch points, where the platform reports them, follow it.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    public const int MouseId = 0;

    public void Sample(InputSample sample)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        sample.HoverPosition = new Vector2(mouse.X, height - mouse.Y);
        sample.HoverInWindow = Raylib.IsCursorOnScreen();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            sample.Down.Add(new RawPointer(MouseId, sample.HoverPosition, 1f));
            // Desktop platforms report the pressed mouse as a touch too; it is the same pointer.
            return;
        }
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            sample.Down.Add(new RawPointer(Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y), 1f));
        }
    }
}
