using Quillby.Engine;

/// <summary>Leaves the splash for the home screen once its video has played.</summary>
public sealed class SplashScreenHandler : Component
{
    public void OnPlayBackComplete() => Scenes.Load("HomeScreen");
}
