using Quillby.Engine;

/// <summary>The home screen: a tap anywhere on its collider fades out to the selection screen.</summary>
public sealed class HomeScreen : Component
{
    public AudioSource? m_ButtonSound;
    public Animator? m_TransitionAnimator;
    public SceneObject? m_Transition;
    private bool leaving;

    protected override void OnPointerPressed()
    {
        m_ButtonSound?.Play();
        Log.Info("Click");
        // Taps during the fade would start more fades, each loading the next screen again.
        if (leaving) return;
        leaving = true;
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, "SelectionScreen"));
    }
}
