using Quillby.Engine;

/// <summary>
/// The overlay's undo button: takes back the last stroke on the part being coloured, and is usable only while there
/// is one to take back. The painting driver arrives with the kitten after the scene starts, so it is looked up late.
/// </summary>
public sealed class UndoButton : Component
{
    public Button? button;
    private SpritePaint? painting;

    protected override void OnCreated()
    {
        button?.OnClick.AddListener(OnClick);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (button is null) return;
        if (!painting.IsPresent()) painting = Scenes.FindFirst<SpritePaint>();
        button.Interactable = painting.IsPresent() && painting.CanUndo;
    }

    private void OnClick()
    {
        if (painting.IsPresent()) painting.Undo();
        Refresh();
    }
}
