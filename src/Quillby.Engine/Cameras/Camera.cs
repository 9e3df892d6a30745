using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// An orthographic camera looking down the z axis. The orthographic size is half the view height in world units;
/// screen positions are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The enabled camera on an active object tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = EngineHost.Current.Components.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].SceneObject.Tag == MainTag) return cameras[i];
            return null;
        }
    }

    /// <summary>
    /// The narrowest shape, width over height, that the view always takes in: on a narrower screen (a tablet held
    /// upright) the view grows taller rather than cutting off the sides of what it frames. 0 keeps the plain
    /// orthographic view.
    /// </summary>
    public float FitAspect { get; set; }

    public Vector2 ViewHalfSize
    {
        get
        {
            var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
            return aspect >= FitAspect
                ? new Vector2(OrthographicSize * aspect, OrthographicSize)
                : new Vector2(OrthographicSize * FitAspect, OrthographicSize * FitAspect / aspect);
        }
    }

    /// <summary>A screen point (pixels; z is the distance in front of the camera) in world space.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var half = ViewHalfSize;
        var p = Position;
        return new Vector3(
            p.X + (screen.X / Screen.Width * 2f - 1f) * half.X,
            p.Y + (screen.Y / Screen.Height * 2f - 1f) * half.Y,
            p.Z + screen.Z);
    }

    /// <summary>A world point on screen (pixels); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var half = ViewHalfSize;
        var p = Position;
        return new Vector3(
            ((world.X - p.X) / half.X + 1f) / 2f * Screen.Width,
            ((world.Y - p.Y) / half.Y + 1f) / 2f * Screen.Height,
            world.Z - p.Z);
    }

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect ViewRect
    {
        get
        {
            var half = ViewHalfSize;
            var p = Position;
            return new Rect(p.X - half.X, p.Y - half.Y, half.X * 2, half.Y * 2);
        }
    }
}
