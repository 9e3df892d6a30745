using System.Numerics;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The mouse and touch screen as the engine's pointers, in pixels from the bottom-left corner. The held left button is
/// the first touch at full pressure; touch points, where the platform reports them, follow it. Made once the window is open.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    public const int MouseId = 0;

    private readonly RawButtonPresses? presses = RawButtonPresses.TryOpen();
    private bool unseenPress;

    public void Sample(InputSample sample)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        sample.HoverPosition = new Vector2(mouse.X, height - mouse.Y);
        sample.HoverInWindow = Raylib.IsCursorOnScreen();
        SampleKeyboard(sample);
        // A press released within the same frame never shows as held. It is held in the frame after the one that
        // counted it, when the window knows where the pointer went with it, and released the next.
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var tapped = unseenPress && !down && sample.HoverInWindow;
        unseenPress = presses?.Take() > 0 && !down;
        if (down || tapped)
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

    private static void SampleKeyboard(InputSample sample)
    {
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) sample.Typed.Add((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) sample.Typed.Add('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) sample.Typed.Add('\n');
    }

    public void Dispose() => presses?.Dispose();
}
