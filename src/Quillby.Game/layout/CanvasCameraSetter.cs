using Quillby.Engine;

namespace ToviBase.Core.Scripts;

/// <summary>Keeps its canvas drawn by the scene's main camera, also after the active scene changes.</summary>
public sealed class CanvasCameraSetter : Component
{
    public bool updateCameraOnStart = true;
    private Canvas? _canvas;

    protected override void OnCreated() => _canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();

    protected override void OnFirstFrame()
    {
        if (updateCameraOnStart) UpdateCamera();
    }

    protected override void OnEnabled() => Scenes.ActiveSceneChanged += UpdateCamera;

    protected override void OnDisabled() => Scenes.ActiveSceneChanged -= UpdateCamera;

    /// <summary>Binds the canvas to the main camera; with none, the canvas is left without a camera too.</summary>
    public void UpdateCamera() => _canvas!.RenderCamera = Camera.Main;

    public void UpdateCamera(Scene previous, Scene next) => UpdateCamera();
}
