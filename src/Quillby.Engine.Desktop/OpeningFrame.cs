using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// What the window shows from the moment it opens until the first scene is ready: the game's sky at once, then the
/// loading paw hopping in its middle, drawn with the window's own shapes, so it waits on no art, font or shader of
/// the game's.
/// </summary>
internal sealed class OpeningFrame
{
    private static readonly Raylib_cs.Color Sky = new(0xDF, 0xF1, 0xFF, 0xFF);
    private static readonly Raylib_cs.Color Fill = new(0xFF, 0xA6, 0x4D, 0xFF);
    private static readonly Raylib_cs.Color Outline = new(0x3B, 0x2A, 0x3F, 0xFF);

    // The paw of the loading panel's art, on its 128-unit grid: the pad, then the four toes; outlined 3 units wide.
    private static readonly (Vector2 Centre, Vector2 Radii)[] Shapes =
    [
        (new(64, 84), new(30, 26)),
        (new(30, 50), new(13, 13)), (new(52, 32), new(13, 13)), (new(76, 32), new(13, 13)), (new(98, 50), new(13, 13)),
    ];
    private const float OutlineWidth = 3;

    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>
    /// The sky alone, the moment the window is open: a clear needs no shader, where the first shape drawn waits a
    /// tenth of a second on a software renderer compiling one.
    /// </summary>
    public static void ShowSky()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Sky);
        Raylib.EndDrawing();
    }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Compose();
        Raylib.EndDrawing();
    }

    /// <summary>The frame, drawn into the window between the beginning and the end of a frame.</summary>
    internal void Compose()
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The device sets the viewport to the last frame it drew after each upload's clear, and before its first
        // frame that is 1x1: this frame is the whole window's.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.ClearBackground(Sky);
        // About a seventh of the window's height, hopping a little, so that the wait never looks frozen.
        var scale = height * 0.14f / 128;
        var hop = MathF.Abs(MathF.Sin((float)clock.Elapsed.TotalSeconds * MathF.PI * 1.5f)) * height * 0.03f;
        var origin = new Vector2(width / 2f, height / 2f - hop) - new Vector2(64, 64) * scale;
        foreach (var fill in OutlineThenFill)
            foreach (var (centre, radii) in Shapes)
            {
                var at = origin + centre * scale;
                var r = (radii + new Vector2(fill ? 0 : OutlineWidth)) * scale;
                Raylib.DrawEllipse((int)at.X, (int)at.Y, r.X, r.Y, fill ? Fill : Outline);
            }
    }

    private static readonly bool[] OutlineThenFill = [false, true];
}
