using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The grown-ups' break reminder: after the chosen minutes of play (off, 15, 30 or 45) the kitten yawns over the whole
/// screen and says it is time for a rest. Nothing beneath can be pressed or painted until a grown-up answers the
/// grown-ups' question; then play goes on and the minutes count again from nothing. It lives for the whole run, so a
/// scene change neither resets the count nor ends a rest.
/// </summary>
public sealed class BreakReminder : Component
{
    public const string MinutesKey = "BreakMinutes";
    public static readonly int[] Choices = [0, 15, 30, 45];
    public const string RestLine = "Yawn! Time for a rest.";
    public const float KittenSize = 460f;
    public static readonly string RestSound = Path.Combine("sounds", "narration", "rest_time.ogg");

    private readonly OwnArt art = new();
    private SceneObject? overlay;
    private RectTransform? kitten;
    private float played;
    private AudioSource? voice;

    public static BreakReminder? Instance { get; private set; }

    /// <summary>True while the rest screen is up and play waits for a grown-up.</summary>
    public bool IsResting => overlay is { ActiveSelf: true };

    /// <summary>The rest screen, once it has been shown.</summary>
    internal SceneObject? Overlay => overlay;

    /// <summary>Seconds of play counted towards the next rest.</summary>
    public float PlayedSeconds => played;

    /// <summary>The chosen minutes, 0 for off; a stored value that is not one of the choices reads as off.</summary>
    public static int Minutes
    {
        get
        {
            var stored = Preferences.GetInt(MinutesKey, 0);
            return Array.IndexOf(Choices, stored) >= 0 ? stored : 0;
        }
        set
        {
            Preferences.SetInt(MinutesKey, Array.IndexOf(Choices, value) >= 0 ? value : 0);
            // A new choice counts from now, not from the start of the run.
            if (Instance.IsPresent()) Instance.played = 0;
        }
    }

    /// <summary>Makes the run's reminder, once.</summary>
    public static void Ensure()
    {
        if (!Instance.IsPresent()) new SceneObject("BreakReminder").AddComponent<BreakReminder>();
    }

    protected override void OnCreated()
    {
        Instance = this;
        Scenes.KeepAcrossLoads(SceneObject);
        voice = SceneObject.AddComponent<AudioSource>(s => s.Group = SoundVolumes.Voice);
    }

    protected override void OnDestroyed()
    {
        art.Release();
        if (overlay.IsPresent()) Destroy(overlay);
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        if (IsResting)
        {
            Yawn();
            return;
        }
        var minutes = Minutes;
        if (minutes == 0) return;
        played += Time.DeltaTime;
        if (played >= minutes * 60f)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Break reminder: {minutes} minutes of play, time for a rest"));
            StartRest();
        }
    }

    /// <summary>Puts the rest screen up now.</summary>
    internal void StartRest()
    {
        overlay ??= Build();
        overlay.SetActive(true);
        voice?.PlayOneShot(voice.Clip);
    }

    private void EndRest()
    {
        overlay?.SetActive(false);
        played = 0;
    }

    /// <summary>A slow stretch, like a yawn, over three seconds.</summary>
    private void Yawn()
    {
        if (kitten is null) return;
        var s = KittenSize * (1f + 0.06f * MathF.Sin(Time.TimeSinceStart * MathF.Tau / 3f));
        kitten.SizeDelta = new Vector2(s, s);
    }

    /// <summary>Loads into <paramref name="assets"/> what the rest screen shows and says, so that it opens without a stall.</summary>
    public static void Needs(AssetService assets, string assetsFolder)
    {
        SceneNeeds.Art(assets, Path.Combine(assetsFolder, "ui"), [("kitten-yawning.svg", 512, 512), ("panel.svg", 256, 256)]);
        SceneNeeds.Sounds(assets, [Path.Combine(assetsFolder, RestSound)]);
    }

    private SceneObject Build()
    {
        // A canvas of its own at the top of the hierarchy, kept like the reminder itself.
        var root = SceneObject.WithRect("Rest");
        Scenes.KeepAcrossLoads(root);
        // Over the game and its overlays, under the grown-ups' question it opens.
        root.AddComponent<Canvas>(c => c.SortingOrder = 150);
        root.AddComponent<ShortSideScaler>();
        root.RectTransform!.Stretch();
        var shade = SceneObject.WithRect("RestShade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = new Color(0.17f, 0.23f, 0.4f, 0.94f));

        if (voice is not null)
        {
            try { voice.Clip = InterfaceAssets.Sound(Path.Combine(App.AssetsFolder, RestSound)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"The kitten rests silently: {e.Message}");
            }
        }

        var safe = MenuKit.SafeAreaIn(root.Transform);
        var centre = new Vector2(0.5f, 0.5f);
        var face = MenuKit.Element("YawningKitten", safe.Transform, centre, new Vector2(0, 150), new Vector2(KittenSize, KittenSize));
        face.AddComponent<Image>(i => i.Sprite = art.Load("kitten-yawning.svg", 512, 512));
        kitten = face.RectTransform;
        MenuKit.Label(safe.Transform, RestLine, 72, new Vector2(0, -170), new Vector2(900, 120)).Color = Color.White;

        var door = MenuKit.Element("RestGrownUps", safe.Transform, centre, new Vector2(0, -340), new Vector2(520, 150));
        door.AddComponent<Image>(i => i.Sprite = art.Load("panel.svg", 256, 256));
        MenuKit.Label(door.Transform, "For grown-ups", 56, Vector2.Zero, new Vector2(500, 140));
        door.AddComponent<Button>().OnClick.AddListener(() => GrownUpsGate.Open(EndRest));
        return root;
    }

    /// <summary>The game's statics outlive a scene.</summary>
    internal static void ResetStatics() => Instance = null;
}
