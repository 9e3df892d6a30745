/*
 * Builds a small HUD in code, so that a test can press its buttons without loading the paint
 * scene. The constructor makes the canvas and event system, then the four buttons, and last the
 * HUDScreen that refers to them. Button records each centre as it goes, and tests aim the pointer
 * with those.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>The paint scene's overlay for tests: a canvas, the event system, and home, previous, next and replay as 120-pixel buttons in a row.</summary>
public sealed class TestOverlay
{
    public const float ButtonSize = 120;

    public TestOverlay(float y = 0)
    {
        Canvas = SceneObject.WithRect("HUD");
        Canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var home = Button("Home", 0, y);
        var prev = Button("Prev", 200, y);
        var next = Button("Next", 400, y);
        var replay = Button("Replay", 600, y);
        // Added after the buttons, since the callback hands them over; previous and next go into
        // the undo and redo fields.
        Hud = Canvas.AddComponent<HUDScreen>(h =>
        {
            h.homeButton = home;
            h.undoButton = prev;
            h.redoButton = next;
            h.replayButton = replay;
            h.undo = prev.SceneObject;
            h.redo = next.SceneObject;
        });
    }

    public SceneObject Canvas { get; }
    public HUDScreen Hud { get; }

    /// <summary>Screen centres of the buttons by name.</summary>
    public Dictionary<string, Vector2> Centres { get; } = [];

    private Button Button(string name, float x, float y)
    {
        var obj = SceneObject.WithRect(name, Canvas.Transform);
        var rt = obj.RectTransform!;
        // With anchors and pivot at zero the position is the button's lower-left corner, so its
        // centre lies 60 further along both axes: "Next" at (400, 0) has its centre at (460, 60).
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        obj.AddComponent<Image>();
        Centres[name] = new Vector2(x, y) + new Vector2(ButtonSize / 2);
        return obj.AddComponent<Button>();
    }
}
