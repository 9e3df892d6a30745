namespace Quillby.Engine;

/// <summary>
/// The engine's process-wide values, which no host owns: the shared random generator, the default sprite material and
/// whether sounds are decoded.
/// <see cref="Reset"/> puts them back as at launch, so one game run (or one test) cannot leak into the next.
/// </summary>
public static class EngineStatics
{
    public static void Reset()
    {
        SharedRandom.Use(new Random());
        SceneRenderer.ResetDefaultSpriteMaterial();
        AudioClip.DecodesSamples = true;
        Log.TakeKept();
    }
}
