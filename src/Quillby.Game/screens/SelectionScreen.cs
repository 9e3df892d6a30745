using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The picture-choosing screen: a row of picture buttons named prefix_N, where N is the picture's place in the
/// character list. A tap stores N in <see cref="Index"/>, which keeps the chosen picture for the rest of the run,
/// and loads the paint scene in the background behind the loading panel.
/// </summary>
public sealed class SelectionScreen : MenuScreen
{
    public static int Index;

    public ScrollView? m_buttonScroll;
    public SceneObject? m_LoadingScreen;
    public Slider? m_Loading_Slider;
    public Text? m_percentText;

    /// <summary>Starts decoding the chosen picture at the tap, so the work runs during the loading panel's wait.</summary>
    public Action? PrepareAhead;

    /// <summary>The gallery entry that choosing picture N goes on with; none for a fresh page.</summary>
    public Func<int, SavedPicture?>? ContinueOf;

    // Once the screen is leaving (a fade or the load), a further tap would choose another picture mid-load or fade away from the bar.
    private bool leaving;

    public void onButtonClick() => Choose(freshPage: false);

    /// <summary>The small button beside a picture coloured before: the picture again, on a blank page.</summary>
    public void onFreshPageClick() => Choose(freshPage: true);

    private void Choose(bool freshPage)
    {
        m_ButtonSound?.Play();
        if (leaving) return;
        var name = EventSystem.Current?.CurrentSelected?.Name ?? "";
        var pieces = name.Split('_');
        if (pieces.Length < 2 || !int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            Log.Error($"The picture button \"{name}\" is not named prefix_number; nothing is loaded");
            return;
        }
        Index = index;
        ContinuedPicture.Next = freshPage ? null : ContinueOf?.Invoke(index);
        leaving = true;
        PrepareAhead?.Invoke();
        StartRoutine(LoadAsynchronously());
    }

    public void gotoSettingsScreen() => Leave("SettingsScreen");

    public void gotoHomeScreen() => Leave("HomeScreen");

    /// <summary>The child's saved pictures.</summary>
    public void gotoGallery() => Leave(GalleryScene.Name);

    public void forceScroll(float force)
    {
        m_buttonScroll?.Fling(force);
    }

    private void Leave(string sceneName)
    {
        if (leaving) return;
        leaving = true;
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, sceneName));
    }

    private IEnumerator<Wait> LoadAsynchronously()
    {
        m_LoadingScreen?.SetActive(true);
        if (m_percentText is not null) m_percentText.Content = "0 %";
        yield return Wait.Seconds(2);
        var operation = Scenes.LoadInBackground("Paint");
        while (!operation.IsDone)
        {
            var progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (m_Loading_Slider is not null) m_Loading_Slider.Value = progress;
            if (m_percentText is not null) m_percentText.Content = ((int)(progress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            yield return Wait.NextFrame;
        }
        // A load that could not happen leaves the child here, free to choose again.
        if (operation.Failed)
        {
            m_LoadingScreen?.SetActive(false);
            leaving = false;
        }
    }
}
