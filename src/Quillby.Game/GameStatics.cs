/// <summary>
/// The game's process-wide values (single instances, shared events and flags) outlive scenes by design;
/// a test starts each game from a clean slate with <see cref="Reset"/>.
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
        Plumkit.Scripts.AdsHandler.ResetStatics();
        GrownUpsGate.ResetStatics();
        Plumkit.Modules.Utils.PlatformSpecificObject.BuildPlatform = Plumkit.Modules.Utils.StorePlatform.Android;
    }
}
