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
    public static Camera? Main => MainAmong(EngineHost.Current.Components.Cameras);

    internal static Camera? MainAmong(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].SceneObject.Tag == MainTag) return cameras[i];
        return null;
    }

    /// <summary>
    /// The narrowest shape, width over height, that the framed area always takes in: on a narrower screen (a tablet
    /// held upright) the view grows taller rather than cutting off the sides of what it frames. 0 keeps the plain
    /// orthographic view.
    /// </summary>
    public float FitAspect { get; set; }

    /// <summary>
    /// The screen rectangle, in pixels, that the camera's position and size are fitted to; none is the whole
    /// screen. What the camera looks at is centred in it, while the world still fills the window behind a panel
    /// that covers one side. A rectangle with no room in it counts as none.
    /// </summary>
    public Rect? Frame { get; set; }

    private Rect FrameArea => Frame is { Width: >= 1, Height: >= 1 } frame
        ? frame
        : new Rect(0, 0, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var area = FrameArea;
            var size = Math.Max(OrthographicSize, 1e-6f);
            return area.Width / area.Height >= FitAspect ? area.Height / (2 * size) : area.Width / (2 * size * FitAspect);
        }
    }

    /// <summary>Half the world size of the whole screen.</summary>
    public Vector2 ViewHalfSize => new Vector2(Screen.Width, Screen.Height) / (2 * PixelsPerUnit);

    /// <summary>A screen point (pixels; z is the distance in front of the camera) in world space.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var centre = FrameArea.Center;
        var ppu = PixelsPerUnit;
        var p = Position;
        return new Vector3(p.X + (screen.X - centre.X) / ppu, p.Y + (screen.Y - centre.Y) / ppu, p.Z + screen.Z);
    }

    /// <summary>A world point on screen (pixels); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var centre = FrameArea.Center;
        var ppu = PixelsPerUnit;
        var p = Position;
        return new Vector3(centre.X + (world.X - p.X) * ppu, centre.Y + (world.Y - p.Y) * ppu, world.Z - p.Z);
    }

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect ViewRect
    {
        get
        {
            var ppu = PixelsPerUnit;
            var corner = ScreenToWorld(Vector3.Zero);
            return new Rect(corner.X, corner.Y, Screen.Width / ppu, Screen.Height / ppu);
        }
    }
}

