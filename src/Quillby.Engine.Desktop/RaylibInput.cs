using System.Numerics;
using Raylib_cs;
using PadButton = Raylib_cs.GamepadButton;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The mouse and touch screen as the engine's pointers, in pixels from the bottom-left corner. The held left button is
/// the first touch at full pressure; touch points, where the platform reports them, follow it. The keys and the first
/// gamepad are read alongside. Made once the window is open.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    public const int MouseId = 0;

    private readonly TouchScreen? touchScreen = TouchScreen.TryOpen();
    private readonly RawButtonPresses? presses;
    private bool unseenPress;

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
    ];

    // Raylib's pad names by place: the right face's bottom button is A on most pads, its right one B.
    private static readonly (PadButton Raylib, GamepadButton Button)[] Buttons =
    [
        (PadButton.LeftFaceUp, GamepadButton.DPadUp), (PadButton.LeftFaceDown, GamepadButton.DPadDown),
        (PadButton.LeftFaceLeft, GamepadButton.DPadLeft), (PadButton.LeftFaceRight, GamepadButton.DPadRight),
        (PadButton.RightFaceDown, GamepadButton.A), (PadButton.RightFaceRight, GamepadButton.B),
    ];

    private const int Pad = 0;

    // Where the touch screen is read apart, its fingers no longer reach the window as the mouse, so the presses the server
    // makes of them must not be counted as mouse clicks either.
    public RaylibInput() => presses = RawButtonPresses.TryOpen(countTouches: touchScreen is null);

    public void Sample(InputSample sample)
    {
        SampleKeys(sample);
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        sample.HoverPosition = new Vector2(mouse.X, height - mouse.Y);
        sample.HoverInWindow = Raylib.IsCursorOnScreen();
        if (Raylib.IsFileDropped()) sample.Dropped.AddRange(Raylib.GetDroppedFiles());
        SampleKeyboard(sample);
        if (touchScreen is not null)
        {
            touchScreen.Sample(sample, height);
            if (sample.Down.Count > 0)
            {
                presses?.Take();
                return;
            }
        }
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

    private static void SampleKeys(InputSample sample)
    {
        foreach (var (raylib, key) in Keys)
            if (Raylib.IsKeyDown(raylib) && !sample.Keys.Contains(key)) sample.Keys.Add(key);
        // A key pressed and let go between two frames is only in the queue of presses; it counts as down for this one.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (raylib, key) in Keys)
                if ((int)raylib == code && !sample.Keys.Contains(key)) sample.Keys.Add(key);
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        foreach (var (raylib, button) in Buttons)
            if (Raylib.IsGamepadButtonDown(Pad, raylib)) sample.Buttons.Add(button);
        // Raylib's y axis points down the screen; the engine's points up.
        sample.Stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }

    public void Dispose()
    {
        presses?.Dispose();
        touchScreen?.Dispose();
    }
}
