using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Layout;

/// <summary>
/// The screens opened headless on every window shape a family may have, with and without insets, read from the
/// widgets' own rectangles: every control a child touches lies in the safe area, is big enough for a finger and
/// overlaps no other control, and the banner ad, which shows from the start, lies in the safe area too and covers
/// none of them.
/// </summary>
public sealed class ScreenLayoutTests : GameTest
{
    private HeadlessHost? host;

    protected override void TearDown() => host?.Dispose();

    public static TheoryData<int, int, string> Shapes() => new()
    {
        { 800, 600, "" }, { 1024, 768, "" }, { 1280, 720, "" }, { 1920, 1080, "" }, { 2560, 1080, "" }, { 3840, 2160, "" },
        { 1080, 1920, "" }, { 1920, 1080, "80,0,80,40" }, { 2560, 1080, "80,0,80,40" }, { 1080, 1920, "0,80,0,60" },
    };

    /// <summary>Tablets and phones held upright, with a notch and a gesture bar or without.</summary>
    private static readonly (int Width, int Height, string Insets)[] Upright =
        [(720, 1280, ""), (800, 1280, ""), (1200, 1920, ""), (720, 1280, "0,60,0,40"), (800, 1280, "0,50,0,30"), (1200, 1920, "0,90,0,60"),
         (1080, 1920, "80,0,80,40")]; // too narrow for one row of crayons

    /// <summary>Every shape, the upright tablets' too.</summary>
    public static TheoryData<int, int, string> AllShapes()
    {
        var data = Shapes();
        foreach (var (w, h, insets) in Upright) data.Add(w, h, insets);
        return data;
    }

    private HeadlessHost NewHost(int width, int height, string insets) => host = new HeadlessHost(HostOptions.ForTests() with
    {
        AssetsFolder = TestAssets.Folder,
        ScreenWidth = width,
        ScreenHeight = height,
        SafeAreaInsets = SafeAreaInsets.Parse(insets),
    });

    private void Open(string scene, int width, int height, string insets)
    {
        NewHost(width, height, insets);
        host!.Scenes.Register(new PaintScene(Path.Combine(TestAssets.Folder, "pictures")).Definition);
        host.Scenes.Load(scene);
        host.Run(2.5); // the panels have slid in
        for (var i = 0; i < 100 && Banner() is null; i++) host.Step();
    }

    private static Rect? Banner() => Plumkit.Scripts.AdsHandler.Instance?.BannerScreenRect;

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void The_paint_scene_keeps_its_controls_safe_big_and_apart(int width, int height, string insets)
    {
        Open(PaintScene.Name, width, height, insets);
        AssertControlsFit("during the story");
        // The last button chosen instead of the first: in a second row of crayons, it stands out towards the first row.
        var palette = Quillby.Engine.Scenes.FindFirst<ColorSelectionScreen>()!.SceneObject.GetComponentsInChildren<SelectableColor>();
        palette[^1].Select();
        host!.Run(1);
        AssertControlsFit("with the last crayon chosen");
        palette[0].Select();
        host.Run(1);
        // Upright, the crayons lie along the bottom across the safe area, and the picture has the rest.
        var colours = Quillby.Engine.Scenes.FindFirst<DragObjects>()!.m_ColorPanel!;
        var panel = Canvas.Of(colours)!.ScreenRectOf(colours.RectTransform!);
        var safe = Screen.SafeArea;
        if (height > width)
        {
            Assert.True(panel.Y - safe.Y < 0.05f * safe.Height && panel.Width > 0.9f * safe.Width && panel.Height < 0.36f * safe.Height, // two rows at the most
                $"the colour panel {panel} does not lie along the bottom of {safe}");
            Assert.True(Camera.Main!.Frame!.Value.Y >= panel.YMax - 0.5f, $"the picture's room {Camera.Main.Frame} reaches under the panel {panel}");
        }
        else Assert.True(panel.XMax > safe.XMax - 0.05f * safe.Width && panel.Height > 0.8f * safe.Height, $"the colour panel {panel} does not stand along the right of {safe}");

        StaticEvents.Raise<PlayerFlow>(nameof(PlayerFlow.OnFlowComplete)); // the story is over: the toys come in
        host!.Run(1.5);
        AssertControlsFit("with the toys");
    }

    /// <summary>
    /// A window turned upright in the middle of colouring docks the panels along the bottom with the chosen crayon
    /// still the one out of the row, and back; a toy dragged after the turn goes back to its new place.
    /// </summary>
    [Fact]
    public void Turning_the_window_docks_the_panels_anew_and_keeps_the_chosen_crayon_out()
    {
        Open(PaintScene.Name, 1920, 1080, "");
        var palette = Quillby.Engine.Scenes.FindFirst<ColorSelectionScreen>()!.SceneObject.GetComponentsInChildren<SelectableColor>();
        var blue = palette.Single(p => p.SceneObject.Name == "Blue");
        blue.Select();
        host!.Run(1);
        var colours = Quillby.Engine.Scenes.FindFirst<DragObjects>()!.m_ColorPanel!;
        var canvas = Canvas.Of(colours)!;
        string Out()
        {
            var panel = canvas.ScreenRectOf(colours.RectTransform!);
            var upright = Screen.Height > Screen.Width;
            // Out of the row: past the panel's top edge upright, its left edge otherwise.
            return string.Join(",", palette.Where(p =>
            {
                var r = canvas.ScreenRectOf(p.SceneObject.RectTransform!);
                return upright ? r.YMax > panel.YMax + 1 : r.X < panel.X - 1;
            }).Select(p => p.SceneObject.Name));
        }
        Assert.Equal("Blue", Out());

        host.ResizeScreen(1080, 1920);
        host.Step(2);
        Assert.Equal("Blue", Out());
        AssertControlsFit("turned upright");
        host.ResizeScreen(1920, 1080);
        host.Step(2);
        Assert.Equal("Blue", Out());
        Assert.Equal(SelectableColor.SelectedX, blue.SceneObject.RectTransform!.AnchoredPosition.X);

        host.ResizeScreen(1080, 1920);
        StaticEvents.Raise<PlayerFlow>(nameof(PlayerFlow.OnFlowComplete));
        host.Run(1.5);
        var toy = Quillby.Engine.Scenes.FindFirst<DragObjects>()!.m_Object_1!.RectTransform!;
        var place = toy.AnchoredPosition;
        var at = canvas.ScreenRectOf(toy).Center;
        host.Stroke(at, at + new Vector2(0, 600), steps: 6);
        host.Step();
        Assert.Equal(place, toy.AnchoredPosition);
    }

    /// <summary>Every shipped picture on every shape.</summary>
    public static TheoryData<string, int, int, string> PicturesAndShapes()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var picture in PictureCatalogue.Read(Path.Combine(TestAssets.Folder, "pictures")))
            foreach (var shape in AllShapes())
                data.Add(picture, (int)shape[0], (int)shape[1], (string)shape[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(PicturesAndShapes))]
    public void Every_step_frames_its_part_in_the_safe_area_beside_the_panel(string picture, int width, int height, string insets)
    {
        SelectionScreen.Index = PictureCatalogue.Read(Path.Combine(TestAssets.Folder, "pictures")).ToList().IndexOf(picture);
        Open(PaintScene.Name, width, height, insets);
        var camera = Camera.Main!;
        var colours = Quillby.Engine.Scenes.FindFirst<DragObjects>()!.m_ColorPanel!;
        var panel = Canvas.Of(colours)!.ScreenRectOf(colours.RectTransform!);
        var paint = Quillby.Engine.Scenes.FindFirst<SpritePaint>()!;
        var steps = Quillby.Engine.Scenes.FindFirst<PlayerFlow>()!.states;
        Assert.NotEmpty(steps);
        var problems = new List<string>();
        foreach (var step in steps)
        {
            (camera.Position, camera.OrthographicSize) = (step.cameraPosition, step.cameraZoom);
            var part = paint.Paintables.Single(p => p.PaintableName == step.stateName).PaintableRenderer.Bounds;
            var min = camera.WorldToScreen(part.Min);
            var max = camera.WorldToScreen(part.Max);
            var r = Rect.FromMinMax(new(min.X, min.Y), new(max.X, max.Y));
            if (r.X < Screen.SafeArea.X - 0.5f || r.Y < Screen.SafeArea.Y - 0.5f || r.YMax > Screen.SafeArea.YMax + 0.5f)
                problems.Add($"{step.stateName} {r} leaves the safe area {Screen.SafeArea}");
            if (Overlap(r, panel) > 1f) problems.Add($"{step.stateName} {r} runs under the panel {panel}");
            if (Banner() is { } banner && Overlap(r, banner) > 1f) problems.Add($"{step.stateName} {r} runs under the banner {banner}");
            // What the step frames (its central 3:2) lies in the picture's room beside the panel and fills a good share of it.
            var area = camera.Frame!.Value;
            var half = new Vector3(camera.FitAspect, 1, 0) * step.cameraZoom;
            var (lo, hi) = (camera.WorldToScreen(step.cameraPosition - half), camera.WorldToScreen(step.cameraPosition + half));
            var framed = Rect.FromMinMax(new(lo.X, lo.Y), new(hi.X, hi.Y));
            if (framed.X < area.X - 1 || framed.Y < area.Y - 1 || framed.XMax > area.XMax + 1 || framed.YMax > area.YMax + 1)
                problems.Add($"{step.stateName}'s framing {framed} leaves the picture's room {area}");
            var share = Math.Max(framed.Width / area.Width, framed.Height / area.Height);
            if (share < 0.4f) problems.Add($"{step.stateName}'s framing {framed} takes {share:P0} of the picture's room {area}");
        }
        // The banner's band lies outside the framing, and at the wide framing of the story's end and the toys no part of the picture lies under it.
        var flow = Quillby.Engine.Scenes.FindFirst<PlayerFlow>()!;
        (camera.Position, camera.OrthographicSize) = (flow.cameraPosition, flow.cameraZoom);
        var kitten = paint.Paintables.Where(p => p.SceneObject.ActiveInHierarchy).Select(p => OnScreen(camera, p.PaintableRenderer.Bounds))
            .Aggregate((a, b) => Rect.FromMinMax(new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y)), new(Math.Max(a.XMax, b.XMax), Math.Max(a.YMax, b.YMax))));
        if (Banner() is not { } shown) problems.Add("no banner shows");
        else
        {
            if (camera.Frame is not { } frame || Overlap(frame, shown) > 0) problems.Add($"the camera's frame {camera.Frame} takes in the banner {shown}");
            if (Overlap(kitten, shown) > 1f) problems.Add($"the kitten {kitten} runs under the banner {shown}");
        }
        Assert.True(problems.Count == 0, $"{picture} at {width}x{height}: {string.Join("; ", problems)}");
    }

    /// <summary>The menus on every shape, and on the narrow ones with side insets too.</summary>
    public static TheoryData<string, int, int, string> MenusAndShapes()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var scene in new[] { SplashScene.Name, HomeScene.Name, SelectionScene.Name, SettingsScene.Name, GalleryScene.Name })
        {
            foreach (var shape in Shapes().Append([800, 600, "80,0,80,40"]).Append([1024, 768, "80,0,80,40"]).Append([1080, 1920, "80,0,80,40"]))
                data.Add(scene, (int)shape[0], (int)shape[1], (string)shape[2]);
            // The settings screen is being laid out anew elsewhere; it joins the upright tablets with its new layout.
            if (scene != SettingsScene.Name)
                foreach (var (w, h, insets) in Upright.Where(u => u != (1080, 1920, "80,0,80,40"))) data.Add(scene, w, h, insets);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MenusAndShapes))]
    public void The_menu_screens_show_everything_in_the_safe_area_apart_with_controls_big_enough(string scene, int width, int height, string insets)
    {
        var game = NewHost(width, height, insets);
        GameScenes.Register(game);
        AdsPlacement.Place(); // the banner shows, and what it would cover has moved
        // The gallery with pictures in it: a full row, and a picture to open.
        if (scene == GalleryScene.Name)
            for (var i = 0; i < 5; i++)
                PictureGallery.Save("kitten", Gallery.GalleryListTests.Png(87, 89, SkiaSharp.SKColors.Teal),
                    Gallery.GalleryListTests.Png(25, 26, SkiaSharp.SKColors.Teal), Gallery.GalleryListTests.Recording(3));
        game.Scenes.Load(scene);
        game.Run(3);
        Assert.Equal(scene, game.Scenes.ActiveScene.Name);
        AssertShownFits(scene, under: null);

        if (scene == GalleryScene.Name)
        {
            var gallery = Quillby.Engine.Scenes.FindFirst<GalleryScreen>()!;
            gallery.Show(gallery.Pictures[0]);
            game.Step();
            AssertShownFits("the gallery's viewer", under: null);
        }
        if (scene == SettingsScene.Name)
        {
            OpenGrownUpsPage(game);
            AssertShownFits("the grown-ups' page", under: null);
            BreakReminder.Instance!.StartRest(); // the rest screen over it
            game.Step(2);
            AssertShownFits("the rest screen", under: BreakReminder.Instance.Overlay!.Transform);
        }
        if (scene == HomeScene.Name)
        {
            var gate = GrownUpsGate.Open(() => { })!;
            game.Step(2);
            AssertShownFits("the grown-ups' question", under: gate.SceneObject.Transform);
            game.Pointer.Type(string.Concat(Enumerable.Repeat((gate.Answer + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n", 3)));
            game.Step(2);
            Assert.True(GrownUpsGate.IsLocked);
            AssertShownFits("the locked question", under: gate.SceneObject.Transform);
        }
        if (scene != SelectionScene.Name) return;
        var loading = Quillby.Engine.Scenes.FindFirst<SelectionScreen>()!.m_LoadingScreen!;
        loading.SetActive(true);
        game.Step();
        AssertShownFits("the loading panel", under: loading.Transform);
    }

    /// <summary>
    /// At rest and all through a glide to the far end and back, a picture cut by the scroll area's edge is at most
    /// as opaque as the share of it still in view: a sliver is nearly gone, a picture half in is faint. Upright, the
    /// pictures stand in two columns that scroll up and down.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllShapes))]
    public void No_picture_of_the_selection_screen_shows_cut_by_the_scroll_area_unless_faded(int width, int height, string insets)
    {
        var game = NewHost(width, height, insets);
        GameScenes.Register(game);
        AdsPlacement.Place();
        game.Scenes.Load(SelectionScene.Name);
        game.Run(3);
        var grid = Quillby.Engine.Scenes.FindFirst<PictureGrid>()!;
        var scroll = grid.scroll!;
        Assert.Equal(height > width, scroll.Vertical);
        if (height > width) Assert.Equal(2, grid.Columns);
        var problems = new List<string>();
        void Check(string moment)
        {
            var items = new List<InterfaceItem>();
            InterfaceTree.Collect(items);
            foreach (var item in items.Where(i => i.Graphic.Name.StartsWith(SelectionScene.ButtonPrefix, StringComparison.Ordinal)))
            {
                var r = item.ScreenRect;
                var view = item.Clip!.Value;
                var shown = Math.Max(0, Math.Min(r.XMax, view.XMax) - Math.Max(r.X, view.X)) * Math.Max(0, Math.Min(r.YMax, view.YMax) - Math.Max(r.Y, view.Y)) / (r.Width * r.Height);
                if (shown < 0.999f && item.Color.A > shown + 0.01f)
                    problems.Add($"{moment}: {item.Graphic.Name} shows {shown:P0} of itself at alpha {item.Color.A:0.00}");
                // The range the grid tells holds exactly the pictures some of which shows.
                var index = grid.Cells.ToList().IndexOf(item.Graphic.SceneObject.RectTransform!);
                var inRange = index >= grid.VisibleRange.First && index <= grid.VisibleRange.Last;
                if (inRange != shown * r.Width * r.Height > 1f)
                    problems.Add($"{moment}: {item.Graphic.Name} shows {shown:P0} of itself, the visible range is {grid.VisibleRange}");
            }
        }
        Check("at rest");
        var forward = grid.forward!.SceneObject;
        Assert.Equal(grid.VisibleRange.Last < grid.Cells.Count - 1, forward.ActiveInHierarchy); // an arrow only where there is more to see
        if (forward.ActiveInHierarchy)
        {
            var screen = Quillby.Engine.Scenes.FindFirst<SelectionScreen>()!;
            foreach (var force in new[] { -SelectionScene.ScrollForce, SelectionScene.ScrollForce })
            {
                screen.forceScroll(force);
                for (var i = 0; i < 120; i++)
                {
                    game.Step();
                    Check($"frame {i} of a glide");
                }
            }
            Check("at rest again");
            Assert.Equal(0, grid.VisibleRange.First);
        }
        Assert.True(problems.Count == 0, $"{width}x{height}: {string.Join("; ", problems.Take(8))}");
    }

    [Theory]
    [InlineData(SelectionScene.Name)]
    [InlineData(SettingsScene.Name)]
    public void A_menu_refits_when_the_window_turns_upright_and_back(string scene)
    {
        var game = NewHost(1920, 1080, "80,0,80,40");
        GameScenes.Register(game);
        AdsPlacement.Place();
        game.Scenes.Load(scene);
        game.Run(3);
        foreach (var (w, h) in new[] { (1080, 1920), (1024, 768), (2560, 1080) })
        {
            game.ResizeScreen(w, h);
            game.Step(2);
            AssertShownFits($"{scene} after a resize", under: null);
        }
    }

    /// <summary>Where consent is needed the settings screen shows one more button, the ad choices; it must fit like the rest.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_settings_screen_with_its_ad_choices_button_shows_everything_in_the_safe_area_apart(int width, int height, string insets)
    {
        var game = NewHost(width, height, insets);
        Directory.CreateDirectory(game.Options.ConfigFolder);
        File.WriteAllText(Path.Combine(game.Options.ConfigFolder, Quillby.Ads.NetworkSettings.FileName), """{ "consentRequired": true }""");
        Preferences.SetString(Quillby.Ads.ConsentState.AnswerKey, Quillby.Ads.ConsentState.Granted); // answered in an earlier run
        GameScenes.Register(game);
        AdsPlacement.Place();
        game.Run(3);
        game.Scenes.Load(SettingsScene.Name);
        game.Run(3);
        OpenGrownUpsPage(game);
        Assert.True(Quillby.Engine.Scenes.FindFirst<Plumkit.Modules.Ump.UmpPrivacyButton>() is { privacyButton.Interactable: true });
        AssertShownFits(SettingsScene.Name, under: null);
    }

    /// <summary>
    /// What shows (under <paramref name="under"/>, if given), the full-screen veils apart, lies in the safe area and
    /// overlaps nothing but its own parts; a control is big enough for a finger.
    /// </summary>
    private static void AssertShownFits(string what, Transform? under)
    {
        var safe = Screen.SafeArea;
        var smallest = 96f * Math.Min(Screen.Width, Screen.Height) / 1080f;
        var all = new List<InterfaceItem>();
        InterfaceTree.Collect(all);
        var shown = new List<(Graphic Graphic, Rect Rect, Rect Full)>();
        foreach (var item in all)
        {
            if (item.Color.A <= 0 || under is not null && !IsWithin(item.Graphic.Transform, under)) continue;
            // The ads' own layer (the banner has its test); the run's own overlays are looked at on their own.
            if (under is null && item.Graphic.Transform.Root.SceneObject.Scene == EngineHost.Current.Scenes.Kept) continue;
            var r = item.ScreenRect;
            // The fade's cover, the loading veil and the shades behind the question and the rest screen cover the whole screen.
            if (item.Graphic.Name is "Transition" or "LoadingScreen" or "Shade" or "RestShade") continue;
            if (item.Clip is { } clip)
            {
                r = Rect.FromMinMax(new(Math.Max(r.X, clip.X), Math.Max(r.Y, clip.Y)), new(Math.Min(r.XMax, clip.XMax), Math.Min(r.YMax, clip.YMax)));
                if (r.Width <= 0 || r.Height <= 0) continue; // scrolled out of view
            }
            shown.Add((item.Graphic, r, item.ScreenRect));
        }
        Assert.NotEmpty(shown);
        var problems = new List<string>();
        foreach (var (g, r, full) in shown)
        {
            if (r.X < safe.X - 0.5f || r.Y < safe.Y - 0.5f || r.XMax > safe.XMax + 0.5f || r.YMax > safe.YMax + 0.5f)
                problems.Add($"{g.Name} {r} leaves the safe area {safe}");
            // Words are drawn on one line at their size, whatever their rectangle; a mask or the screen's edge cuts off the rest.
            if (g is Text { Content.Length: > 0 } text && DrawnWidth(text) > r.Width + 1f)
                problems.Add($"{g.Name} \"{text.Content}\" is {DrawnWidth(text):0} px wide, cut off to {r.Width:0}");
            // A button half scrolled out of view is judged by its whole size: a child scrolls it in to press it.
            if (g.RaycastTarget && g.GetComponent<Button>() is not null && Math.Min(full.Width, full.Height) < smallest - 0.5f)
                problems.Add($"{g.Name} is {Math.Min(full.Width, full.Height):0} px, under {smallest:0}");
        }
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                if (!IsWithin(shown[i].Graphic.Transform, shown[j].Graphic.Transform) && !IsWithin(shown[j].Graphic.Transform, shown[i].Graphic.Transform) &&
                    Overlap(shown[i].Rect, shown[j].Rect) > 1f)
                    problems.Add($"{shown[i].Graphic.Name} {shown[i].Rect} overlaps {shown[j].Graphic.Name} {shown[j].Rect}");
        Assert.True(problems.Count == 0, $"{what} at {Screen.Width}x{Screen.Height}: {string.Join("; ", problems)}");
    }

    /// <summary>The settings screen's door, and the right answer typed as a grown-up would.</summary>
    private static void OpenGrownUpsPage(HeadlessHost game)
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        var door = items.Single(i => i.Graphic.Name == SettingsScene.GrownUpsDoor).ScreenRect.Center;
        game.Pointer.Press(door);
        game.Step();
        game.Pointer.Release();
        game.Step();
        game.Pointer.Type(GrownUpsGate.Current!.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        game.Step(2);
        Assert.Null(GrownUpsGate.Current);
    }

    private static float DrawnWidth(Text text) =>
        TextRasterizer.Rasterize(Path.Combine(TestAssets.Folder, Text.DefaultFont), text.Content,
            text.FontSize * (Canvas.Of(text.SceneObject)?.ScaleFactor ?? 1f)).Width;

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_banner_stays_in_the_safe_area_of_every_menu_and_covers_none_of_its_buttons_or_words(int width, int height, string insets)
    {
        var game = NewHost(width, height, insets);
        GameScenes.Register(game);
        AdsPlacement.Place();
        game.Step();
        var problems = new List<string>();
        foreach (var scene in new[] { HomeScene.Name, SelectionScene.Name, SettingsScene.Name })
        {
            game.Scenes.Load(scene);
            game.Run(3);
            if (Banner() is not { } banner)
            {
                problems.Add($"{scene}: no banner shows");
                continue;
            }
            var safe = Screen.SafeArea;
            if (banner.X < safe.X - 0.5f || banner.Y < safe.Y - 0.5f || banner.XMax > safe.XMax + 0.5f || banner.YMax > safe.YMax + 0.5f)
                problems.Add($"{scene}: the banner {banner} leaves the safe area {safe}");
            var items = new List<InterfaceItem>();
            InterfaceTree.Collect(items);
            foreach (var item in items)
            {
                var shown = item.Graphic.Color.A > 0 && item.Graphic.SceneObject.ActiveInHierarchy && Canvas.Of(item.Graphic.SceneObject)?.SortingOrder < int.MaxValue;
                var touched = item.Graphic.GetComponent<Button>() is not null || item.Graphic is Text { Content.Length: > 0 };
                if (shown && touched && Overlap(item.ScreenRect, banner) > 1f) problems.Add($"{scene}: the banner covers {item.Graphic.Name}");
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height}: {string.Join("; ", problems)}");
    }

    /// <summary>What a child can press or drag: buttons and draggable pictures that show.</summary>
    private static List<InterfaceItem> Controls()
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return items.Where(i => i.Graphic.RaycastTarget && i.Graphic.Color.A > 0 &&
                                (i.Graphic.GetComponent<Button>() is not null || i.Graphic.GetComponent<DragHandler>() is not null)).ToList();
    }

    private static void AssertControlsFit(string moment)
    {
        var safe = Screen.SafeArea;
        var smallest = 96f * Math.Min(Screen.Width, Screen.Height) / 1080f;
        var controls = Controls();
        Assert.NotEmpty(controls);
        var problems = new List<string>();
        if (Banner() is not { } banner) problems.Add("no banner shows");
        else
        {
            if (banner.X < safe.X - 0.5f || banner.Y < safe.Y - 0.5f || banner.XMax > safe.XMax + 0.5f || banner.YMax > safe.YMax + 0.5f)
                problems.Add($"the banner {banner} leaves the safe area {safe}");
            foreach (var c in controls)
                if (Overlap(c.ScreenRect, banner) > 1f) problems.Add($"the banner covers {c.Graphic.Name}");
        }
        foreach (var c in controls)
        {
            var r = c.ScreenRect;
            if (r.X < safe.X - 0.5f || r.Y < safe.Y - 0.5f || r.XMax > safe.XMax + 0.5f || r.YMax > safe.YMax + 0.5f)
                problems.Add($"{c.Graphic.Name} {r} leaves the safe area {safe}");
            if (Math.Min(r.Width, r.Height) < smallest - 0.5f)
                problems.Add($"{c.Graphic.Name} is {Math.Min(r.Width, r.Height):0} px, under {smallest:0}");
        }
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i].ScreenRect, controls[j].ScreenRect) > 1f)
                    problems.Add($"{controls[i].Graphic.Name} overlaps {controls[j].Graphic.Name}");
        Assert.True(problems.Count == 0, $"{Screen.Width}x{Screen.Height} {moment}: {string.Join("; ", problems)}");
    }

    private static Rect OnScreen(Camera camera, Bounds world)
    {
        var min = camera.WorldToScreen(world.Min);
        var max = camera.WorldToScreen(world.Max);
        return Rect.FromMinMax(new(min.X, min.Y), new(max.X, max.Y));
    }

    private static float Overlap(Rect a, Rect b) =>
        Math.Max(0, Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X)) * Math.Max(0, Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y));
}
