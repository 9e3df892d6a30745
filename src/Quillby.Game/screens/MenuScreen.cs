using Quillby.Engine;

/// <summary>What every menu screen's component is given: the click its buttons play and the cover it fades in behind when it leaves.</summary>
public abstract class MenuScreen : Component
{
    public AudioSource? m_ButtonSound;
    public Animator? m_TransitionAnimator;
    public SceneObject? m_Transition;
}
