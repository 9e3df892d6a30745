using Quillby.Engine;

/// <summary>A file dropped onto the selection screen: the grown-ups' question, then the panel cuts it into a picture.</summary>
internal sealed class PageDrop : Component
{
    public AddPicturePanel? panel;

    protected override void OnFrame()
    {
        // The open panel takes drops itself; behind it the question comes first.
        if (Input.DroppedFiles.Count == 0 || panel is null || panel.IsOpen) return;
        var file = Input.DroppedFiles[0];
        GrownUpsGate.Open(() => panel.Cut(file));
    }
}
