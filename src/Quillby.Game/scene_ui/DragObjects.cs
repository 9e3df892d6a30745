using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The paint scene's manager of the kitten and its side panels. On the first frame it creates the chosen kitten
/// from its template and points the follow camera at it; it switches the follow camera as the story asks. The colour
/// panel and the objects panel slide in to x = -200 and out to x = 200; leaving hides a panel at once, and it moves
/// out while hidden. Once the story is over it brings the objects panel in and turns each drop of a toy into that
/// toy's colouring; and it plays the crayon or the eraser sound while a finger paints.
/// </summary>
public sealed class DragObjects : Component
{
    public const float SlideSeconds = 0.5f;
    public const float InX = -200f;
    public const float OutX = 200f;
    public const float PaintSceneMusicVolume = 0.07f;

    public SceneObject? m_Objects_Panel;
    public SceneObject? m_Character;
    public SceneObject? m_ColorPanel;
    public CharacterManager? m_CharactersList;
    private Template? Character;
    private PlayerFlow? playerFlow;
    public SceneObject? m_Object_1;
    public SceneObject? m_Object_2;
    public SceneObject? m_Object_3;
    private SceneObject? m_Target;
    public SceneObject? m_VCam;
    public AudioSource? m_Coloring_Sound_Source;
    public AudioClip? m_Coloring_Clip;
    public AudioClip? m_Eraser_Clip;
    private bool m_isSoundPlaying;
    /// <summary>The gallery entry the scene goes on with; none for a fresh page.</summary>
    public ContinuedPicture? m_Continued;
    /// <summary>A page a grown-up added has no toys: its story ends with the kitten's dance, and no empty panel comes in.</summary>
    public bool m_NoToys;

    public static DragObjects? Instance;

    protected override void OnCreated()
    {
        if (AudioHandler.Instance?.GetAudioSource() is { } music) music.Volume = PaintSceneMusicVolume;
        Instance = this;
    }

    protected override void OnEnabled()
    {
        PlayerFlow.OnFlowComplete += DisablePlayerFlow;
        PlayerFlow.StartVirtualCamera += EnableVCAM;
        PlayerFlow.StopVirtualCamera += DisableVCAM;
    }

    protected override void OnDisabled()
    {
        PlayerFlow.OnFlowComplete -= DisablePlayerFlow;
        PlayerFlow.StartVirtualCamera -= EnableVCAM;
        PlayerFlow.StopVirtualCamera -= DisableVCAM;
        DragHandler.OnHit -= ActivateObject;
    }

    protected override void OnFrame()
    {
        if (playerFlow?.SpritePaint is { IsRubbing: true }) PlayColoringSound();
        else StopColoringSound();
    }

    protected override void OnFirstFrame()
    {
        var entries = m_CharactersList?.m_Characters;
        if (entries is null || SelectionScreen.Index < 0 || SelectionScreen.Index >= entries.Count)
        {
            Log.Error($"No picture {SelectionScreen.Index} to show: the character list has {entries?.Count ?? 0}");
            return;
        }
        var entry = entries[SelectionScreen.Index];
        Character = entry.character;
        if (Character is null)
        {
            Log.Error($"Picture {SelectionScreen.Index} (\"{entry.Character_Name}\") has no kitten template");
            return;
        }
        m_Character = Character.Instantiate(Vector3.Zero, Quaternion.Identity);
        playerFlow = m_Character.GetComponent<PlayerFlow>();
        if (m_Continued is not null && playerFlow is not null)
        {
            // Before the first frame is drawn, so the child never sees the picture blank.
            playerFlow.continued = m_Continued;
            if (playerFlow.SpritePaint is { } painting) m_Continued.Restore(painting);
        }

        if (m_ColorPanel?.RectTransform is { } colours) Tween.AnchoredX(colours, InX, SlideSeconds);
        m_Objects_Panel?.SetActive(false);
        if (entry.object_1 is not null)
        {
            SetPicture(m_Object_1, entry.object_1);
            SetPicture(m_Object_2, entry.object_2);
            SetPicture(m_Object_3, entry.object_3);
        }
        if (PlayerFlow.Instance is { } flow)
        {
            m_Target = flow.Target;
            if (m_VCam?.GetComponent<FollowCamera>() is { } follow)
            {
                follow.Follow = m_Target;
                follow.OrthographicSize = flow.cameraZoom;
            }
        }
    }

    public void EnterColorPanel(Action? callback = null) => Slide(m_ColorPanel, true, InX, callback);

    public void ExitColorPanel(Action? callback = null) => Slide(m_ColorPanel, false, OutX, callback);

    public void EnterObjectsPanel(Action? callback = null)
    {
        Log.Info($"{TextOf(m_Objects_Panel)}:  m_Objects_Panel : {TextOf(Instance)}: DragObjects");
        Slide(m_Objects_Panel, true, InX, callback);
    }

    public void ExitObjectsPanel(Action? callback = null) => Slide(m_Objects_Panel, false, OutX, callback);

    /// <summary>Marks the toys (accessory indices) already coloured on their buttons in the objects panel.</summary>
    public void ShowToysDone(IReadOnlyList<int> toys)
    {
        SceneObject?[] buttons = [m_Object_1, m_Object_2, m_Object_3];
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i].IsPresent() && buttons[i]!.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == DoneMark) is { } mark)
                mark.SceneObject.SetActive(toys.Contains(i));
    }

    /// <summary>The name of the star that a toy's button shows once the toy is coloured.</summary>
    public const string DoneMark = "Done";

    /// <summary>For the scene's buttons: show the objects, hide the colours.</summary>
    public void AdjustPanels()
    {
        EnterObjectsPanel();
        ExitColorPanel();
    }

    /// <summary>For the scene's buttons: show the colours, hide the objects.</summary>
    public void DisableObjectPanel()
    {
        EnterColorPanel();
        ExitObjectsPanel();
    }

    /// <summary>The story is over: from now on a drop of a toy starts its colouring.</summary>
    private void DisablePlayerFlow()
    {
        PlayerFlow.OnFlowComplete -= DisablePlayerFlow;
        if (m_NoToys) return;
        DragHandler.OnHit += ActivateObject;
        Log.Info($"DisablePlayerFlow {TextOf(m_Objects_Panel)}");
        EnterObjectsPanel();
        ExitColorPanel();
    }

    private void ActivateObject()
    {
        Log.Info($"{TextOf(playerFlow)} : playerFlow used : {TextOf(PlayerFlow.Instance)}");
        if (PlayerFlow.Instance is not { } flow) return;
        // The panel is out while a toy is coloured or played with; a drop from elsewhere must not start a second toy over it.
        if (m_Objects_Panel.IsPresent() && !m_Objects_Panel.ActiveSelf)
        {
            Log.Info($"Toy {DragHandler.ObjectNum} was dropped while another toy's turn is running; the drop is ignored");
            return;
        }
        (string Colouring, string Play, int Index)? toy = DragHandler.ObjectNum switch
        {
            1 => ("Anim_Coloring_1", "Animation_1", flow.m_Object1_index),
            2 => ("Anim_Coloring_2", "Animation_2", flow.m_Object2_index),
            3 => ("Anim_Coloring_3", "Animation_3", flow.m_Object3_index),
            _ => null,
        };
        if (toy is not { } chosen) return;
        flow.Objects_Color_Trigger = chosen.Colouring;
        flow.Objects_Anim_Trigger = chosen.Play;
        flow.playStateID(chosen.Index);
    }

    /// <summary>Starts the crayon sound, or the eraser's when the palette is on the eraser; the clip stays until it stops.</summary>
    private void PlayColoringSound()
    {
        if (m_isSoundPlaying || m_Coloring_Sound_Source is null) return;
        m_Coloring_Sound_Source.Clip = ColorSelectionScreen.ColorMode_Eraser ? m_Eraser_Clip : m_Coloring_Clip;
        m_Coloring_Sound_Source.Play();
        m_isSoundPlaying = true;
    }

    private void StopColoringSound()
    {
        if (!m_isSoundPlaying) return;
        m_Coloring_Sound_Source?.Stop();
        m_isSoundPlaying = false;
    }

    private void EnableVCAM() => m_VCam?.SetActive(true);

    private void DisableVCAM() => m_VCam?.SetActive(false);

    private static void SetPicture(SceneObject? button, Sprite? picture)
    {
        if (button?.GetComponent<Image>() is { } image) image.Sprite = picture;
    }

    private static void Slide(SceneObject? panel, bool active, float x, Action? callback)
    {
        if (!panel.IsPresent()) return;
        panel.SetActive(active);
        if (panel.RectTransform is { } rect)
            Tween.AnchoredX(rect, x, SlideSeconds, Tween.DefaultEase, snapping: false).OnComplete(callback);
    }

    private static string TextOf(object? obj) => obj switch
    {
        SceneObject o when o.IsPresent() => o.ToString(),
        Component c when c.IsPresent() => c.ToString(),
        _ => "",
    };
}
