/*
 * Turns engine handler calls into text entries that tests can compare in order. Where a handler
 * also has an optional callback, the entry is written first, so whatever the callback sets off is
 * recorded after it.
 */
namespace Quillby.Engine.Tests;

/// <summary>Records every handler call as "name:handler" into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Starts as the probe's own list, so a probe works without setup; tests assign one shared list
    /// to see the order across objects.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "probe";
    public Action<Probe>? OnCreatedDo { get; set; }
    public Action<Probe>? OnFirstFrameDo { get; set; }
    public Action<Probe>? OnFrameDo { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreated()
    {
        Note("created");
        OnCreatedDo?.Invoke(this);
    }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnFirstFrame()
    {
        Note("first");
        OnFirstFrameDo?.Invoke(this);
    }
    protected override void OnFrame()
    {
        Note("frame");
        OnFrameDo?.Invoke(this);
    }
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnFocusChanged(bool focused) => Note(focused ? "focus" : "blur");
    protected override void OnPointerPressed() => Note("pressed");
}
