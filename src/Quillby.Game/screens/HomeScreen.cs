using Quillby.Engine;

/// <summary>The home screen: a tap anywhere on its collider fades out to the selection screen.</summary>
public sealed class HomeScreen : MenuScreen, ISubmitHandler
{
    public void OnSubmit() => OnPointerPressed();

    protected override void OnPointerPressed()
    {
        m_ButtonSound?.Play();
        Log.Info("Click");
        // A second tap starts a second fade; both ask for the same scene in the same frame, and it loads once.
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, "SelectionScreen"));
    }
}
