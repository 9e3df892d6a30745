using Library.Extensions;

/// <summary>
/// The game's process-wide values (single instances, shared events and flags) outlive scenes by design;
/// <see cref="Reset"/> puts them back as at launch, so one game run (or one test) cannot leak into the next.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        HUDScreen.ResetStatics();
        DragHandler.ResetStatics();
        SelectableColor.ResetStatics();
        State.ResetStatics();
        PlayerFlow.ResetStatics();
        DragObjects.Instance = null;
        AudioHandler.Instance = null;
        AnimationEvents.endAnimation = false;
        ColorSelectionScreen.ColorMode_Eraser = false;
        SelectionScreen.Index = 0;
        ContinuedPicture.Next = null;
        Plumkit.Scripts.AdsHandler.ResetStatics();
        StorageManager.ResetLocation();
        GrownUpsGate.ResetStatics();
        BreakReminder.ResetStatics();
        Notice.ResetStatics();
        ArtRelease.ResetStatics();
        Library.SingletonComponent<Plumkit.Scripts.BannerAdViewer>.ResetStatics();
        Library.SingletonComponent<InterstitialAdViewer>.ResetStatics();
        Plumkit.Modules.Utils.PlatformSpecificObject.BuildPlatform = Plumkit.Modules.Utils.StorePlatform.Android;
    }
}
