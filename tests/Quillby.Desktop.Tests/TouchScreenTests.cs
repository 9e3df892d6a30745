using System.Buffers.Binary;
using System.Numerics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The touch screen's path from XInput 2.2 events to the engine's pointer. The events are laid out as the X library
/// hands an XIDeviceEvent over on 64-bit (touch id at 56, window x and y as doubles at 104 and 112), frame by frame.
/// </summary>
public sealed class TouchScreenTests : IDisposable
{
    private const int Height = 1080;
    private readonly Frames frames = new();
    private readonly EngineHost host;

    public TouchScreenTests() => host = new EngineHost(HostOptions.ForTests() with { ScreenHeight = Height }, frames);

    public void Dispose() => host.Dispose();

    private static (int Type, byte[] Data) Event(int type, int touch, double x, double y)
    {
        var data = new byte[TouchScreen.EventSize];
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(0), 35); // GenericEvent
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(36), type);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(TouchScreen.DetailOffset), touch);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(88), x + 200); // root x: the window is not at the origin
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(96), y + 100);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(TouchScreen.EventXOffset), x);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(TouchScreen.EventYOffset), y);
        return (type, data);
    }

    private static (int, byte[]) Begin(int touch, double x, double y) => Event(TouchScreen.TouchBegin, touch, x, y);
    private static (int, byte[]) Update(int touch, double x, double y) => Event(TouchScreen.TouchUpdate, touch, x, y);
    private static (int, byte[]) End(int touch, double x, double y) => Event(TouchScreen.TouchEnd, touch, x, y);

    private void Frame(params (int, byte[])[] events)
    {
        frames.Next.AddRange(events);
        host.Tick(1 / 60f);
    }

    [Fact]
    public void The_first_finger_is_the_pointer_a_second_is_ignored_while_it_is_down_and_a_quick_tap_counts()
    {
        Frame(Begin(5, 100, 200));
        Assert.True(host.Input.PointerPressed);
        Assert.Equal(new Vector2(100, Height - 200), host.Input.PointerPosition);

        Frame(Update(5, 150, 210), Begin(6, 900, 700));
        Assert.True(host.Input.PointerHeld);
        Assert.Equal(new Vector2(150, Height - 210), host.Input.PointerPosition);
        Assert.Equal(2, host.Input.TouchCount);

        Frame(End(5, 160, 210), Update(6, 920, 700));
        Assert.True(host.Input.PointerReleased);
        Assert.Equal(new Vector2(150, Height - 210), host.Input.PointerPosition); // where the finger was last down
        // The second finger (a palm) stays down alone: it is no pointer.
        Frame(Update(6, 940, 700));
        Assert.False(host.Input.PointerHeld || host.Input.PointerPressed);
        Frame(End(6, 940, 700));

        // Down and up between two frames: held for one frame all the same, then let go.
        Frame(Begin(7, 400, 500), End(7, 400, 500));
        Assert.True(host.Input.PointerPressed);
        Assert.Equal(new Vector2(400, Height - 500), host.Input.PointerPosition);
        Frame();
        Assert.True(host.Input.PointerReleased);
        Frame();
        Assert.Equal(0, host.Input.TouchCount);
    }

    [Fact]
    public void Other_input_events_and_updates_of_unknown_fingers_are_not_touches()
    {
        Assert.Null(TouchScreen.Decode(6, Event(6, 1, 10, 10).Data)); // XI_Motion
        Assert.Null(TouchScreen.Decode(TouchScreen.TouchBegin, new byte[64])); // cut short
        Frame(Update(9, 300, 300), End(9, 300, 300));
        Assert.Equal(0, host.Input.TouchCount);
    }

    /// <summary>Feeds each frame's recorded events through the same decoding and finger tracking as the X connection does.</summary>
    private sealed class Frames : IInputSource
    {
        private readonly TouchFingers fingers = new();
        public List<(int Type, byte[] Data)> Next { get; } = [];

        public void Sample(InputSample sample)
        {
            foreach (var (type, data) in Next)
                if (TouchScreen.Decode(type, data) is { } touch) fingers.Apply(touch);
            Next.Clear();
            fingers.Report(sample, Height);
        }
    }
}
