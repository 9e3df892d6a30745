/*
 * Drives scene objects carrying Probe components through a headless host and compares the recorded
 * handler calls with an exact expected list. A test builds objects, advances the engine with
 * Host.Step, and then reads the journal field, which the probes made by AddProbe share. Since
 * whole lists are compared, the order of construction, activation and stepping inside a test is
 * part of what it checks. The test framework makes a new instance per test, so the journal starts
 * empty each time.
 */
using System.Numerics;

namespace Quillby.Engine.Tests;

public sealed class LifecycleTests : HostTest
{
    private readonly List<string> journal = [];

    /// <summary>
    /// The setup callback runs before OnCreated, so even the "created" entry goes to the shared
    /// journal under the right label. Setting these properties after AddComponent returns would be
    /// too late for an active object.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label) => obj.AddComponent<Probe>(p => { p.Journal = journal; p.Label = label; });

    [Fact]
    public void Handlers_run_in_engine_order_from_creation_through_frames_to_destruction()
    {
        var obj = new SceneObject("a");
        AddProbe(obj, "a");
        Assert.Equal(["a:created", "a:enabled"], journal);

        // The first step yields both "first" and "frame", the second only "frame".
        Host.Step();
        Host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:frame"], journal);

        journal.Clear();
        // Destroy makes the object absent at once but leaves its handlers for the next step, which
        // is why the journal is still empty just below.
        obj.Destroy();
        Assert.False(obj.IsPresent());
        Assert.Empty(journal);
        Host.Step();
        Assert.Equal(["a:disabled", "a:destroyed"], journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_in_the_next_frame()
    {
        var obj = new SceneObject("a");
        AddProbe(obj, "a").OnFrameDo = p =>
        {
            // Probe records "frame" before it calls OnFrameDo, so the count is 1 in the first
            // frame and 2 in the second, and b is added once. Its created and enabled handlers run
            // inside a's frame, while first and frame wait for the second step.
            if (p.Journal.Count(e => e == "a:frame") == 1) AddProbe(new SceneObject("b"), "b");
        };
        Host.Step(2);
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "b:created", "b:enabled", "b:first", "a:frame", "b:frame"], journal);
    }

    [Fact]
    public void Inactive_objects_hold_back_created_and_first_frame_until_activated()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var probe = AddProbe(obj, "a");
        Host.Step();
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(["a:created", "a:enabled"], journal);
        Host.Step();
        Assert.Equal("a:first", journal[2]);

        // The step after disabling adds no second "a:frame"; only "a:disabled" has joined the
        // journal.
        probe.Enabled = false;
        Host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:disabled"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        AddProbe(child, "c");
        parent.SetActive(false);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also takes the
        // parent into account.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["c:created", "c:enabled", "c:disabled", "c:enabled"], journal);
    }

    [Fact]
    public void A_template_runs_created_handlers_after_the_whole_tree_is_built()
    {
        string? childSeenAtCreation = null;
        var template = new Template("kitten", root =>
        {
            root.AddComponent<Probe>(p =>
            {
                p.Journal = journal;
                p.Label = "root";
                // Runs in the root's created handler and looks for "ear", which is built after
                // this component is added. It finds the label only because created handlers are
                // held back until the build callback has returned.
                p.OnCreatedDo = self => childSeenAtCreation = self.SceneObject.Transform.Find("ear")?.SceneObject.GetComponent<Probe>()?.Label;
            });
            var ear = new SceneObject("ear", root.Transform);
            AddProbe(ear, "ear");
            Assert.Empty(journal);
        });

        var kitten = template.Instantiate(new Vector3(1, 2, 0), Quaternion.Identity);
        // Held-back handlers run parent first, with each component's created and enabled together,
        // not all created handlers and then all enabled ones.
        Assert.Equal(["root:created", "root:enabled", "ear:created", "ear:enabled"], journal);
        Assert.Equal("ear", childSeenAtCreation);
        Assert.Equal(new Vector3(1, 2, 0), kitten.Transform.Position);
        Assert.Equal("ear", kitten.Transform.Find("ear")!.Name);
    }

    [Fact]
    public void Destroyed_objects_are_absent_at_once_and_lookups_skip_them()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = AddProbe(child, "c");
        // Destroying the parent takes the child and its probe along before any step has run, so
        // the lookups below already come back null.
        parent.Destroy();

        Assert.False(child.IsPresent());
        Assert.False(probe.IsPresent());
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.Null(Scenes.FindFirst<Probe>());
        Host.Step();
        Assert.Empty(Host.Scenes.ActiveScene.Roots);
        Assert.Equal(["c:created", "c:enabled", "c:disabled", "c:destroyed"], journal);
    }

    [Fact]
    public void Finding_by_type_returns_the_first_active_component_in_hierarchy_order()
    {
        var hidden = new SceneObject("hidden");
        AddProbe(hidden, "hidden");
        // Its probe was active when added and stands first in the hierarchy, so only the inactive
        // state can make the searches pass it over.
        hidden.SetActive(false);
        var root = new SceneObject("root");
        var deep = new SceneObject("deep", new SceneObject("mid", root.Transform).Transform);
        AddProbe(deep, "deep");
        AddProbe(new SceneObject("later"), "later");

        Assert.Equal("deep", Scenes.FindFirst<Probe>()!.Label);
        Assert.Equal("deep", root.GetComponentInChildren<Probe>()!.Label);
        Assert.Equal("hidden", hidden.GetComponentInChildren<Probe>(includeInactive: true)!.Label);
        // The upward search begins at the object itself, so it finds deep's own probe; two parents
        // up from there, past mid, is root.
        Assert.Same(root.Transform, deep.GetComponentInParent<Probe>()!.Transform.Parent!.Parent);
    }

    [Fact]
    public void Focus_changes_reach_active_components_and_save_preferences()
    {
        AddProbe(new SceneObject("a"), "a");
        Preferences.SetString("k", "v");
        // No step is needed for focus handlers, and the preferences file appears although the test
        // never calls Save.
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.Equal(["a:created", "a:enabled", "a:blur", "a:focus"], journal);
        Assert.True(File.Exists(Host.Options.PreferencesPath));
    }

    [Fact]
    public void A_press_reaches_the_nearest_collider_under_the_pointer()
    {
        var cam = new SceneObject("cam") { Tag = Camera.MainTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var back = new SceneObject("back");
        back.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4, 4));
        AddProbe(back, "back");
        var front = new SceneObject("front");
        // The camera looks from z -10, so z -1 is nearer to it than the back object at z 0.
        front.Transform.Position = new Vector3(0, 0, -1);
        front.AddComponent<CircleCollider2D>();
        AddProbe(front, "front");
        journal.Clear();

        Host.Pointer.Press(new Vector2(960, 540));
        Host.Step();
        // The release gets a step of its own, so the next Press counts as a new one.
        Host.Pointer.Release();
        Host.Step();
        // At 108 pixels per unit (1080 pixels over a view 10 units high) this is 1.5 units right
        // of the centre: outside the front circle but within the back box, which reaches 2 units
        // each way.
        Host.Pointer.Press(new Vector2(960 + 1.5f * 108, 540));
        Host.Step();

        Assert.Equal(["front:pressed", "back:pressed"], journal.Where(e => e.EndsWith(":pressed")));
    }
}
