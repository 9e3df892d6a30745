using Quillby.Engine;

/// <summary>
/// Says the name of each control as one-switch play rings it ("Home", "Colour!", a crayon's colour), in the story's
/// voice, so a child who cannot read the buttons knows when to press. Lives across scenes while one-switch play is on,
/// and follows the sound switch.
/// </summary>
public sealed class ScanVoice : Component
{
    public string soundsFolder = "";
    public AudioSource? source;

    private readonly Dictionary<string, AudioClip?> clips = [];
    private FocusNavigator? focus;

    /// <summary>The name said last, for the curious (and the tests).</summary>
    public string? LastSaid { get; private set; }

    /// <summary>Adds the voice across scenes, once.</summary>
    public static void Ensure(EngineHost host)
    {
        if (host.Scenes.Kept.Roots.Any(r => r.IsPresent() && r.GetComponent<ScanVoice>() is not null)) return;
        var obj = new SceneObject("ScanVoice");
        var source = obj.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        obj.AddComponent<ScanVoice>(v =>
        {
            v.soundsFolder = Path.Combine(host.App.AssetsFolder, "sounds");
            v.source = source;
        });
        host.Scenes.KeepAcrossLoads(obj);
        var assets = host.Assets;
        var sounds = Path.Combine(host.App.AssetsFolder, "sounds");
        _ = BackgroundWork.Run(() => Needs(assets, sounds));
    }

    /// <summary>Loads into <paramref name="assets"/> every control's spoken name, so that the first ring of each says it at once.</summary>
    public static void Needs(AssetService assets, string soundsFolder)
    {
        string[] names;
        try { names = Directory.GetFiles(Path.Combine(soundsFolder, "controls"), "*.ogg"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        SceneNeeds.Sounds(assets, names);
    }

    protected override void OnEnabled()
    {
        focus = FocusNavigator.Current;
        focus.Scanned += Say;
    }

    protected override void OnDisabled()
    {
        if (focus is not null) focus.Scanned -= Say;
    }

    private void Say(SceneObject control)
    {
        if (source is null || ClipOf(control.Name) is not { } clip) return;
        source.Stop();
        source.Mute = Preferences.GetString(AudioHandler.SoundSwitchKey) == "OFF";
        source.PlayOneShot(clip);
        LastSaid = clip.Name;
    }

    private AudioClip? ClipOf(string control)
    {
        var file = FileOf(control);
        if (clips.TryGetValue(file, out var clip)) return clip;
        var path = Path.Combine(soundsFolder, file);
        try { clip = File.Exists(path) ? InterfaceAssets.Sound(path) : null; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"No name to say for {control}: {e.Message}");
            clip = null;
        }
        return clips[file] = clip;
    }

    /// <summary>A control's spoken name: the pictures and toys share one, the palette says its colours, the rest their own.</summary>
    private string FileOf(string control)
    {
        if (control.StartsWith(SelectionScene.ButtonPrefix, StringComparison.Ordinal)) return Path.Combine("controls", "picture.ogg");
        if (control.StartsWith("Object_", StringComparison.Ordinal)) return Path.Combine("controls", "toy.ogg");
        var colour = Path.Combine("narration", $"colour_{control.ToLowerInvariant()}.ogg");
        return File.Exists(Path.Combine(soundsFolder, colour)) ? colour : Path.Combine("controls", control.ToLowerInvariant() + ".ogg");
    }
}
