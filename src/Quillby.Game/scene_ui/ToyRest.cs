using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Puts a toy where a child expects it: beside the kitten while she colours it and plays with it, and, once she has
/// played, on the ground beside her, out of the way of the scene's objects and the other toys. The toy hops there.
/// </summary>
public sealed class ToyRest : Component
{
    public const float HopSeconds = 0.5f;
    public const float HopHeight = 1f;

    public string colouringTrigger = "";
    public string playTrigger = "";
    /// <summary>Where the toy rests, under the kitten's root.</summary>
    public Vector3 rest;

    /// <summary>Whether the kitten has played with the toy and it lies, or is on its way to lie, at its rest.</summary>
    public bool Resting { get; private set; }

    private Vector3 colouring;
    private RoutineHandle? hop;

    protected override void OnCreated() => colouring = Transform.LocalPosition;

    protected override void OnEnabled()
    {
        PlayerFlow.ToyTurnStarted += OnTurn;
        PlayerFlow.ToyPlayed += OnPlayed;
    }

    protected override void OnDisabled()
    {
        PlayerFlow.ToyTurnStarted -= OnTurn;
        PlayerFlow.ToyPlayed -= OnPlayed;
    }

    private void OnTurn(string trigger)
    {
        if (trigger != colouringTrigger) return;
        if (hop is not null) StopRoutine(hop);
        hop = null;
        Resting = false;
        Transform.LocalPosition = colouring;
    }

    private void OnPlayed(string trigger)
    {
        if (trigger != playTrigger) return;
        Resting = true;
        hop = StartRoutine(Hop(Transform.LocalPosition));
    }

    /// <summary>A new spot to rest at; a toy lying at its rest moves there at once, one on its way goes on towards it.</summary>
    public void MoveRest(Vector3 spot)
    {
        rest = spot;
        if (Resting && hop is null) Transform.LocalPosition = rest;
    }

    private IEnumerator<Wait> Hop(Vector3 from)
    {
        for (var e = 0f; e < HopSeconds; e += Time.DeltaTime)
        {
            var t = e / HopSeconds;
            Transform.LocalPosition = Vector3.Lerp(from, rest, t) + new Vector3(0, HopHeight * MathF.Sin(MathF.PI * t), 0);
            yield return Wait.NextFrame;
        }
        Transform.LocalPosition = rest;
        hop = null;
    }
}
