using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Scenes;

/// <summary>Plays the Paint scene headless as a child would: waits for each step, then strokes through a part's control points.</summary>
internal sealed class PaintPlayer(HeadlessHost host)
{
    /// <summary>A host with the shipped assets, on the Paint scene with the picture open.</summary>
    public static HeadlessHost OnPicture(string id)
    {
        var host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
        var paint = new PaintScene(TestAssets.PicturesFolder);
        SelectionScreen.Index = paint.Catalogue.ToList().IndexOf(id);
        host.Scenes.Register(paint.Definition);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>One stroke through every control point of the part, under the camera's current framing, then a release.</summary>
    public void StrokeThroughControlPoints(Paintable part)
    {
        var camera = Camera.Main!;
        Vector2 OnScreen(Vector3 w) => new(camera.WorldToScreen(w).X, camera.WorldToScreen(w).Y);
        host.Pointer.Press(OnScreen(part.borderPoints[0].point));
        host.Step();
        foreach (var point in part.borderPoints)
        {
            var s = OnScreen(point.point);
            Assert.True(s.X >= 0 && s.X <= Engine.Screen.Width && s.Y >= 0 && s.Y <= Engine.Screen.Height,
                $"{part.PaintableName}: a control point is off screen at ({s.X:0}, {s.Y:0})");
            host.Pointer.MoveTo(s);
            host.Step();
        }
        host.Pointer.Release();
        host.Step();
    }

    /// <summary>Waits until the part is handed over, colours it, and waits until it is found coloured.</summary>
    public void Colour(SpritePaint driver, Paintable part)
    {
        var coloured = false;
        // A part with a copy is reset as soon as its step closes, so its completion is caught as it is raised.
        part.OnPaintingCompleteEvent += () => coloured = true;
        RunUntil(() => driver.ActivePaintable == part && driver.isPainting, $"{part.PaintableName} is handed over");
        StrokeThroughControlPoints(part);
        var missed = part.borderPoints.Count(b => !b.HasBeenPainted);
        RunUntil(() => coloured, $"{part.PaintableName} is found coloured ({missed} points missed)");
    }

    /// <summary>Drags a toy picture out of the objects panel to the middle of the screen and lets go.</summary>
    public void DragOut(string picture)
    {
        var obj = DragObjects.Instance!.m_Objects_Panel!.Transform.Find(picture)!.SceneObject;
        var from = Canvas.Of(obj)!.ScreenRectOf(obj.RectTransform!).Center;
        host.Stroke(from, new Vector2(Engine.Screen.Width, Engine.Screen.Height) / 2, steps: 8);
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var end = host.Clock.Time + seconds;
        while (!condition())
        {
            Assert.True(host.Clock.Time < end, $"not reached within {seconds} s: {what}");
            host.Step();
        }
    }
}
