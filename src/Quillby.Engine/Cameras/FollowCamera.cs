namespace Quillby.Engine;

/// <summary>
/// While its object is active, it drives the main camera: towards the follow target, at its own orthographic size.
/// With damping the camera trails the target, so a hopping kitten is seen to hop rather than the world around it.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Follow { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Seconds the camera takes to close about two thirds of its distance to the target; 0 follows exactly.</summary>
    public float Damping { get; set; }

    /// <summary>Moves the main camera towards the target; the camera keeps its depth. Called once per frame by the host.</summary>
    internal void Drive(Camera main, float deltaTime)
    {
        if (Follow.IsPresent())
        {
            var target = Follow.Transform.Position;
            var position = main.Position;
            var share = Damping > 0 ? 1f - MathF.Exp(-deltaTime / Damping) : 1f;
            main.Position = position with
            {
                X = position.X + (target.X - position.X) * share,
                Y = position.Y + (target.Y - position.Y) * share,
            };
        }
        main.OrthographicSize = OrthographicSize;
    }
}
