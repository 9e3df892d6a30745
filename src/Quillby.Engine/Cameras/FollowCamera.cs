namespace Quillby.Engine;

/// <summary>While its object is active, it drives the main camera: centred on the follow target, at its own orthographic size.</summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Follow { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Puts the main camera on the target; the camera keeps its depth. Called once per frame by the host.</summary>
    internal void Drive(Camera main)
    {
        if (Follow.IsPresent())
        {
            var target = Follow.Transform.Position;
            main.Position = main.Position with { X = target.X, Y = target.Y };
        }
        main.OrthographicSize = OrthographicSize;
    }
}
