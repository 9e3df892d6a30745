using System.Numerics;

namespace Quillby.Engine.Desktop;

internal enum TouchKind { Begin, Update, End }

/// <summary>One touch event of the screen: which finger, and where in the window's pixels (top-left origin).</summary>
internal readonly record struct TouchEvent(TouchKind Kind, int Finger, Vector2 Position);

/// <summary>
/// The fingers on a touch screen as its events leave them between two frames. A finger that came and went between
/// two frames (a quick tap) is reported down in one frame all the same, so the tap counts however short it was. Every
/// finger is reported; which one is the pointer is the engine's business.
/// </summary>
internal sealed class TouchFingers
{
    private readonly List<Finger> fingers = [];

    private struct Finger(int id, Vector2 at)
    {
        public readonly int Id = id;
        public Vector2 At = at;
        public bool Lifted;
        public bool Reported;
    }

    public void Apply(in TouchEvent e)
    {
        var i = IndexOf(e.Finger);
        if (e.Kind == TouchKind.Begin)
        {
            if (i < 0) fingers.Add(new Finger(e.Finger, e.Position));
            return;
        }
        if (i < 0) return;
        var finger = fingers[i];
        finger.At = e.Position;
        if (e.Kind == TouchKind.End) finger.Lifted = true;
        fingers[i] = finger;
    }

    /// <summary>Adds this frame's fingers, in the order they came down, with y turned to count from the bottom.</summary>
    public void Report(InputSample sample, float windowHeight)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Lifted && f.Reported) continue;
            sample.Down.Add(new RawPointer(PointerId(f.Id), new Vector2(f.At.X, windowHeight - f.At.Y), 1f));
            f.Reported = true;
            fingers[i] = f;
        }
        fingers.RemoveAll(f => f.Lifted && f.Reported);
    }

    /// <summary>Apart from the mouse's and the guided finger's ids, however many touches the screen has counted.</summary>
    public static int PointerId(int touch) => -1 - (touch & 0x3FFFFFFF);

    private int IndexOf(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }
}
