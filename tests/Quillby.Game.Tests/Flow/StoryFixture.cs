using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Flow;

/// <summary>
/// A small paint scene built as the game builds one: a camera, the overlay, the side panels and a kitten template with
/// the painting driver, the story driver, an audio source and an animator. Two story parts, "head" and "tail", and one
/// accessory part, "ball". 1024x1024 pixels. Every framing differs from the others, so each glide can be told
/// apart: the camera starts at <see cref="CameraStart"/>, the story's own framing is <see cref="StoryFraming"/> (zoom 6),
/// a stop's wide framing is the origin at size 10, and each state has its own.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    public const float WaveLength = 1.2f;
    public const float DanceLength = 2f;

    public static readonly Vector3 CameraStart = new(5, 5, -10);
    public static readonly Vector3 StoryFraming = new(2, -1, -10);
    public static readonly Vector3 WideFraming = new(0, 0, -10);

    private readonly Action<SceneObject>? alterKitten;

    /// <param name="entry">changes the kitten's character entry before the scene opens</param>
    /// <param name="panels">sets more of the panel manager's fields, as the editor would</param>
    /// <param name="alterKitten">changes the kitten's parts once they are built, before the drivers set them up</param>
    public StoryFixture(Action<CharacterDetails>? entry = null, Action<DragObjects>? panels = null, Action<SceneObject>? alterKitten = null)
    {
        this.alterKitten = alterKitten;
        Host = new HeadlessHost(HostOptions.ForTests() with { ScreenWidth = 1024, ScreenHeight = 1024, Audio = Sounds });
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = CameraStart;
        Camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 8);

        var overlay = new SceneUi.TestOverlay(y: 900);
        Hud = overlay.Hud;
        var canvas = overlay.Canvas;
        var colours = SceneObject.WithRect("ColorPanel", canvas.Transform);
        var objects = SceneObject.WithRect("ObjectsPanel", canvas.Transform);
        StartClip = Silence("start", 0.8f);
        HeadOpening = Silence("head-open", 0.6f);
        HeadClosing = Silence("head-close", 0.4f);
        var kitten = new CharacterDetails { Character_Name = "Kitten", character = new Template("Kitten", BuildKitten) };
        entry?.Invoke(kitten);
        var characters = new CharacterManager { m_Characters = [kitten] };
        Panels = new SceneObject("DragObjects").AddComponent<DragObjects>(d =>
        {
            d.m_ColorPanel = colours;
            d.m_Objects_Panel = objects;
            d.m_CharactersList = characters;
            panels?.Invoke(d);
        });

        // The first frame creates the kitten, as the paint scene does.
        Host.Step();
        Kitten = Panels.m_Character!;
        Flow = Kitten.GetComponent<PlayerFlow>()!;
        Driver = Kitten.GetComponent<SpritePaint>()!;
    }

    /// <summary>Every clip that started playing, with the time it started.</summary>
    public ClipLog Sounds { get; } = new();

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public HUDScreen Hud { get; }
    public DragObjects Panels { get; }
    public SceneObject Kitten { get; }
    public PlayerFlow Flow { get; }
    public SpritePaint Driver { get; }
    public AudioClip StartClip { get; }
    public AudioClip HeadOpening { get; }
    public AudioClip HeadClosing { get; }
    public SceneObject Yarn { get; private set; } = null!;
    public List<State> States => Flow.states;

    public sealed class ClipLog : IAudioDevice
    {
        private readonly List<(string Clip, double At)> started = [];

        public IReadOnlyList<(string Clip, double At)> Started => started;
        public IEnumerable<string> Names => started.Select(s => s.Clip);

        public int StartVoice(AudioClip clip, bool loop, float volume, bool muted)
        {
            started.Add((clip.Name, EngineHost.Current.Clock.Time));
            return started.Count;
        }

        public void StopVoice(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetMuted(int voice, bool muted) { }
        public void SetLoop(int voice, bool loop) { }
        public void Advance(float deltaTime) { }
    }

    public static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    private void BuildKitten(SceneObject root)
    {
        Part(root, "head", new Vector3(0, 0, 0));
        Part(root, "tail", new Vector3(4, 0, 0));
        Part(root, "ball", new Vector3(-4, 0, 0));
        alterKitten?.Invoke(root);
        Yarn = new SceneObject("Yarn", root.Transform);
        Yarn.AddComponent<SpriteRenderer>(r => { r.SortingLayerName = SortingLayers.Top; r.SortingOrder = 7; });
        Yarn.SetActive(false);

        var controller = new AnimatorController("kitten").AddTrigger("Wave").AddTrigger("Dance").AddTrigger("Animation_1");
        var layer = controller.AddLayer();
        layer.AddState("Idle");
        var wave = layer.AddState("Wave", new AnimationClip("wave", WaveLength));
        var dance = layer.AddState("Dance", new AnimationClip("dance", DanceLength));
        var play = layer.AddState("Play", new AnimationClip("play", 1f, events: [new AnimationEvent(0.9f, "EndAnimation")]));
        layer.AnyStateTransitions.Add(new AnimatorTransition("Wave", new AnimatorCondition("Wave")));
        layer.AnyStateTransitions.Add(new AnimatorTransition("Dance", new AnimatorCondition("Dance")));
        layer.AnyStateTransitions.Add(new AnimatorTransition("Play", new AnimatorCondition("Animation_1")));
        foreach (var s in new[] { wave, dance, play }) s.Transitions.Add(AnimatorTransition.AtEnd("Idle"));
        root.AddComponent<Animator>(a => a.Controller = controller);
        root.AddComponent<AnimationEvents>();

        root.AddComponent<AudioSource>();
        root.AddComponent<SpritePaint>(d =>
        {
            d.brush = new Brush { paintMaterial = new Material("paint"), brushTexture = new Texture(2, 2, new byte[16]) };
            d.spriteMaterial = new Material("painted-sprite");
            d.paintMaterial = d.brush.paintMaterial;
        });
        root.AddComponent<PlayerFlow>(f =>
        {
            f.startClip = StartClip;
            f.endAnimTrigger = "Dance";
            f.cameraPosition = StoryFraming;
            f.cameraZoom = 6;
            f.defaultObjects = [Yarn];
            f.defaultCount = 2;
            f.m_Object1_index = 2;
            f.Target = root;
            f.states =
            [
                new State { stateName = "head", animationTrigger = "Wave", startClip = HeadOpening, endClip = HeadClosing, cameraPosition = new Vector3(0, 1, -10), cameraZoom = 3 },
                new State { stateName = "tail", cameraPosition = new Vector3(4, 0, -10), cameraZoom = 4 },
                new State { stateName = "ball", playAlong = false, paintNextPart = false, cameraPosition = new Vector3(-4, 0, -10) },
            ];
        });
    }

    /// <summary>A 2x2-unit part centred at <paramref name="at"/> with two control points inside it.</summary>
    private static void Part(SceneObject root, string name, Vector3 at)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(new Texture(16, 16, new byte[16 * 16 * 4]), 8));
        obj.AddComponent<Paintable>(p =>
        {
            p.paintableName = name;
            p.borderPoints = [new BorderPoint { point = at + new Vector3(-0.5f, 0, 0) }, new BorderPoint { point = at + new Vector3(0.5f, 0, 0) }];
        });
    }

    public Paintable PartNamed(string name) => Driver.Paintables.Single(p => p.PaintableName == name);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Rubs over both control points of the part and lets the two-second check run.</summary>
    public void Colour(string part)
    {
        var centre = PartNamed(part).Transform.Position;
        Host.Pointer.Press(ScreenOf(centre + new Vector3(-0.5f, 0, 0)));
        Host.Step();
        Host.Pointer.MoveTo(ScreenOf(centre + new Vector3(0.5f, 0, 0)));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Host.Run(2.1);
    }

    /// <summary>The camera's largest orthographic size over the frames until the condition holds.</summary>
    public float LargestZoomUntil(Func<bool> condition)
    {
        var largest = Camera.OrthographicSize;
        RunUntil(() =>
        {
            largest = Math.Max(largest, Camera.OrthographicSize);
            return condition();
        });
        return largest;
    }

    /// <summary>Steps through both story states with the next button until the objects panel comes in.</summary>
    public void SkipStory()
    {
        RunUntil(() => Hud.redoButton!.Interactable);
        Hud.redoButton!.OnClick.Invoke();
        RunUntil(() => Hud.redoButton.Interactable && Driver.ActivePaintable == PartNamed("tail"));
        Hud.redoButton.OnClick.Invoke();
        RunUntil(() => Panels.m_Objects_Panel!.ActiveSelf);
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="seconds"/>.</summary>
    public double RunUntil(Func<bool> condition, double seconds = 20)
    {
        var start = Host.Clock.Time;
        while (!condition())
        {
            if (Host.Clock.Time - start > seconds) throw new TimeoutException($"not reached within {seconds} s");
            Host.Step();
        }
        return Host.Clock.Time - start;
    }

    public void Dispose() => Host.Dispose();
}
