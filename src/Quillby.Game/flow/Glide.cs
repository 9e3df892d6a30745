using System.Numerics;
using Quillby.Engine;

/// <summary>The story's camera moves: position and zoom tween together, linearly, and nobody waits for them.</summary>
internal static class Glide
{
    public const float Seconds = 0.75f;

    public static void To(Camera? camera, Vector3 position, float orthographicSize)
    {
        if (!camera.IsPresent()) return;
        Tween.CameraPosition(camera, position, Seconds, Ease.Linear, snapping: false);
        Tween.CameraSize(camera, orthographicSize, Seconds, Ease.Linear);
    }

    /// <summary>Waits out an animation of the given length, adding each frame's duration before waiting for the next.</summary>
    public static IEnumerable<Wait> FrameTime(float length)
    {
        var delta = 0f;
        while (delta < length)
        {
            delta += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
    }
}
