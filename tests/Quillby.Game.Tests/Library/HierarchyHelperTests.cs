/*
 * Tests the library's extension methods that search, create and collect transforms, scene objects
 * and components in a parent-child tree. The tests build small trees under the fresh host from
 * LibraryHostTest, then compare results by identity and order. Creation order matters: siblings
 * are visited in the order they were made, so moving a line that builds a node can change the
 * expected result.
 */
using System.Numerics;
using Library.Extensions;
using Quillby.Engine;
using LibraryCustomExtensions = Library.Extensions.CustomExtensions;

namespace Quillby.Game.Tests.Utilities;

public sealed class HierarchyHelperTests : LibraryHostTest
{
    private static Transform Child(Transform parent, string name) => new SceneObject(name, parent).Transform;

    [Fact]
    public void The_deep_search_checks_each_level_before_descending()
    {
        var root = new SceneObject("root").Transform;
        var a = Child(root, "A");
        // T sits three levels down under A but two levels down under B. The search still returns
        // the one under A, because it finishes A's whole branch before it looks at B; it is not a
        // breadth-first search.
        var deep = Child(Child(a, "C"), "T");
        var b = Child(root, "B");
        Child(b, "T");
        Assert.Same(deep, root.FindDeepChild("T"));

        // A direct child wins over deeper matches although it was added last, since a level is
        // checked before a branch is entered.
        var direct = Child(root, "T");
        Assert.Same(direct, root.FindDeepChild("T"));
        // A slash-separated path works as a name too, and reaches the deep node even though root
        // now has a T of its own.
        Assert.Same(deep, root.FindDeepChild("A/C/T"));
        Assert.Null(root.FindDeepChild("missing"));
    }

    [Fact]
    public void The_collecting_search_takes_one_match_per_parent_in_pre_order()
    {
        var root = new SceneObject("root").Transform;
        var first = Child(root, "T");
        var underFirst = Child(first, "T");
        var second = Child(root, "T");
        var underSecond = Child(second, "T");
        var underOther = Child(Child(root, "other"), "T");

        // second is missing from the result because root already gave its one match, first. The
        // walk still enters second, which is how underSecond gets in.
        Assert.Equal([first, underFirst, underSecond, underOther], root.FindAllDeepChildren("T"));
        Assert.Empty(root.FindAllDeepChildren("missing"));
    }

    [Fact]
    public void FindChildIncludingInactive_matches_direct_children_exactly()
    {
        var root = new SceneObject("root").Transform;
        var hidden = Child(root, "Panel");
        hidden.SceneObject.SetActive(false);
        Child(hidden, "Button");

        // The object is inactive yet found. The next two lookups fail because case counts and
        // because Button is a grandchild.
        Assert.Same(hidden, root.FindChildIncludingInactive("Panel"));
        Assert.Null(root.FindChildIncludingInactive("panel"));
        Assert.Null(root.FindChildIncludingInactive("Button"));
    }

    [Fact]
    public void FindByHierarchy_follows_each_name_and_stops_at_the_first_missing_one()
    {
        var root = new SceneObject("root").Transform;
        var panel = Child(root, "Panel");
        var button = Child(panel, "Button");
        Child(root, "Label");

        Assert.Same(button, root.FindByHierarchy(["Panel", "Button"]));
        // With no names there is no step to take, so the start itself comes back.
        Assert.Same(root, root.FindByHierarchy([]));
        // Label exists directly under root, so a walk that skipped the missing name would find it.
        Assert.Null(root.FindByHierarchy(["Missing", "Label"]));
        Assert.Null(root.FindByHierarchy(["Panel", "Missing", "Button"]));
        Assert.Null(((Transform?)null).FindByHierarchy(["Panel"]));
    }

    [Fact]
    public void FetchComponentInChild_creates_the_child_and_component_once_then_finds_them()
    {
        var parent = new SceneObject("parent").Transform;
        // With the parent off the origin, a child kept at the world origin would have the local
        // position (-5, -3, 0), so the zero checked below shows that it is placed relative to the
        // parent.
        parent.LocalPosition = new Vector3(5, 3, 0);

        Assert.True(parent.FetchComponentInChild<Marker>("Holder", out var added));
        var holder = Assert.Single(parent.Children);
        Assert.Equal("Holder", holder.Name);
        Assert.Equal(Vector3.Zero, holder.LocalPosition);
        Assert.Same(holder.SceneObject.GetComponent<Marker>(), added);

        // The return value says whether something was added: true on the first call, false now
        // that child and component exist.
        Assert.False(parent.FetchComponentInChild<Marker>("Holder", out var found));
        Assert.Same(added, found);
        Assert.Single(parent.Children);
        Assert.Single(holder.SceneObject.Components);
    }

    [Fact]
    public void FetchComponentInChild_adds_the_given_type_and_hands_it_back_only_when_it_fits()
    {
        var parent = new SceneObject("parent").Transform;

        Assert.True(parent.FetchComponentInChild<Collider2D>("Hit", out var collider, typeof(BoxCollider2D)));
        Assert.IsType<BoxCollider2D>(collider);

        // The type argument decides what is added, the generic argument what can be handed back.
        // An OtherMarker is not a Marker, so the out value is null although the call returns true
        // and the component stays on the child.
        Assert.True(parent.FetchComponentInChild<Marker>("Other", out var marker, typeof(OtherMarker)));
        Assert.Null(marker);
        Assert.NotNull(parent.Find("Other")!.SceneObject.GetComponent<OtherMarker>());

        Assert.Throws<ArgumentException>(() => parent.FetchComponentInChild<Collider2D>("Bad", out _, typeof(Collider2D)));
    }

    [Fact]
    public void GetAllComponentsInDeepChildren_collects_in_pre_order()
    {
        var root = new SceneObject("root").AddComponent<Marker>();
        var a = new SceneObject("a", root.Transform).AddComponent<Marker>();
        var a1 = new SceneObject("a1", a.Transform).AddComponent<Marker>();
        // This child is inactive and has no Marker; it must leave no gap in the lists.
        new SceneObject("plain", root.Transform).SetActive(false);
        var b = new SceneObject("b", root.Transform).AddComponent<Marker>();

        Assert.True(root.Transform.GetAllComponentsInDeepChildren<Marker>(out var withParent, checkParent: true));
        Assert.Equal([root, a, a1, b], withParent);
        Assert.True(root.Transform.GetAllComponentsInDeepChildren<Marker>(out var below, checkParent: false));
        Assert.Equal([a, a1, b], below);

        // a1 has a Marker itself but no children, so leaving the parent out gives false and an
        // empty list, not null.
        Assert.False(a1.Transform.GetAllComponentsInDeepChildren<Marker>(out var none, checkParent: false));
        Assert.Empty(none);
    }

    [Fact]
    public void GetComponentsInChildren_skips_excluded_branches()
    {
        var root = new SceneObject("root").Transform;
        var keep = new SceneObject("keep", root).AddComponent<Marker>();
        var keepChild = new SceneObject("keepChild", keep.Transform).AddComponent<Marker>();
        var excluded = new SceneObject("excluded", root).AddComponent<Marker>();
        new SceneObject("under", excluded.Transform).AddComponent<Marker>();
        var last = new SceneObject("last", root).AddComponent<Marker>();

        var list = new List<Marker>();
        // Excluding a transform drops its own Marker and the branch below it, so the Marker on
        // "under" is missing too.
        root.GetComponentsInChildren([excluded.Transform], list);
        Assert.Equal([keep, keepChild, last], list);

        root.GetComponentsInChildren<Marker>([], null);
        Assert.Throws<ArgumentNullException>(() => root.GetComponentsInChildren(null!, list));
    }

    [Fact]
    public void GetComponentInParentRecursivly_walks_up_to_the_root()
    {
        var top = new SceneObject("top").AddComponent<Marker>();
        // The Marker is two levels above leaf, so a look at the direct parent alone would miss it.
        // For OtherMarker the walk passes the root and ends with null.
        var leaf = Child(Child(top.Transform, "middle"), "leaf");
        Assert.Same(top, leaf.GetComponentInParentRecursivly<Marker>());
        Assert.Null(leaf.GetComponentInParentRecursivly<OtherMarker>());
    }

    [Fact]
    public void Child_objects_and_components_keep_one_entry_per_child()
    {
        var parent = new SceneObject("parent");
        var x = new SceneObject("x", parent.Transform);
        var marker = new SceneObject("y", parent.Transform).AddComponent<Marker>();
        var z = new SceneObject("z", parent.Transform);
        z.SetActive(false);

        Assert.Equal([x, marker.SceneObject, z], parent.GetChildObjects());
        // A child without a Marker gives a null entry, so indexes match those of the child list:
        // marker is at index 1 in both.
        Assert.Equal([null, marker, null], parent.GetChildComponents<Marker>());
        Assert.Equal([null, marker, null], parent.Transform.FetchChildComponents<Marker>());
        Assert.Empty(x.Transform.FetchChildObjects());
    }

    [Fact]
    public void GetOrAddComponent_initialises_only_a_new_component_after_its_creation()
    {
        var obj = new SceneObject("obj");
        var seen = new List<bool>();

        // The callback records whether OnCreated had already run when it was called.
        var added = obj.GetOrAddComponent<Marker>(m => seen.Add(m.CreatedHandlerRan));
        Assert.Equal([true], seen);

        // The component exists now, so the callback is not called and seen keeps its one entry.
        Assert.Same(added, LibraryCustomExtensions.GetOrAddComponent<Marker>(obj, m => seen.Add(m.CreatedHandlerRan)));
        Assert.Single(seen);
        Assert.Single(obj.Components);
    }
}
