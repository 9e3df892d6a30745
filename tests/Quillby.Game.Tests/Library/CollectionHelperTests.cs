/*
 * Exercises the list and dictionary helpers, which exist in two classes with overlapping names,
 * the global CustomExtensions and CollectionsExtension; where both are to be covered, the calls
 * are qualified. The tests that check drawn indexes or repeatability first put a scripted or
 * seeded source into SharedRandom, as the helpers draw from that shared source. Failures inside
 * the helpers are read back from the host's log through LogAt, as the helpers go on or return
 * instead of throwing.
 */
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

public sealed class CollectionHelperTests : LibraryHostTest
{
    public static TheoryData<string> ListShuffles => ["global", "CollectionsExtension"];

    /// <summary>
    /// Any owner but "global" goes to CollectionsExtension, so a mistyped name in ListShuffles
    /// would test that class twice.
    /// </summary>
    private static void ShuffleWith(string owner, IList<string> list)
    {
        if (owner == "global") global::CustomExtensions.Shuffle(list);
        else CollectionsExtension.Shuffle(list);
    }

    [Theory]
    [MemberData(nameof(ListShuffles))]
    public void Shuffle_works_from_the_end_with_one_draw_per_position_above_the_first(string owner)
    {
        // Draws of 0 swap the front into each last place in turn: a b c d -> d b c a -> c b d a -> b c d a.
        var drawsZero = new ScriptedRandom(0, 0, 0);
        SharedRandom.Use(drawsZero);
        var list = new List<string> { "a", "b", "c", "d" };
        ShuffleWith(owner, list);
        Assert.Equal(["b", "c", "d", "a"], list);
        // Each bound is one above the position being filled: position 3 draws below 4, 2 below 3
        // and 1 below 2. Position 0 has nothing left to swap with.
        Assert.Equal([4, 3, 2], drawsZero.Bounds);

        // A draw of n - 1 swaps an element with itself: every element may stay.
        SharedRandom.Use(new ScriptedRandom(3, 2, 1));
        // The list still holds b c d a from the first round, so the same order afterwards means
        // that nothing moved.
        ShuffleWith(owner, list);
        Assert.Equal(["b", "c", "d", "a"], list);
    }

    [Theory]
    [MemberData(nameof(ListShuffles))]
    public void Shuffle_of_zero_or_one_element_draws_nothing(string owner)
    {
        // No draws are scripted, and the bounds recorded here must still be empty after both
        // shuffles.
        var random = new ScriptedRandom();
        SharedRandom.Use(random);
        var empty = new List<string>();
        var single = new List<string> { "a" };
        ShuffleWith(owner, empty);
        ShuffleWith(owner, single);
        Assert.Empty(empty);
        Assert.Equal(["a"], single);
        Assert.Empty(random.Bounds);
    }

    [Fact]
    public void A_seeded_shuffle_repeats_and_keeps_every_element()
    {
        var items = Enumerable.Range(0, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        SharedRandom.Seed(7);
        var first = new List<string>(items);
        first.Shuffle();
        // Seeding again restarts the sequence; without it the second shuffle would carry on from
        // where the first stopped.
        SharedRandom.Seed(7);
        var second = new List<string>(items);
        second.Shuffle();
        Assert.Equal(first, second);
        // A shuffle that did nothing would pass the repeat check, so the order must also differ
        // from the input. Sorting both sides then shows that nothing was lost or doubled.
        Assert.NotEqual(items, first);
        Assert.Equal(items.Order(), first.Order());
    }

    [Fact]
    public void GetRandomElement_takes_the_drawn_index_and_refuses_an_empty_list()
    {
        var random = new ScriptedRandom(2);
        SharedRandom.Use(random);
        // The draw of 2 is used as the index, giving "c", and the bound asked for is the list's
        // count, 4.
        Assert.Equal("c", new List<string> { "a", "b", "c", "d" }.GetRandomElement());
        Assert.Equal([4], random.Bounds);
        Assert.Throws<ArgumentException>(() => new List<string>().GetRandomElement());
    }

    [Fact]
    public void Dictionary_shuffle_gives_a_new_dictionary_with_the_same_pairs_in_a_random_order()
    {
        var source = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4 };
        // Nothing is scripted or seeded here, so no exact order can be expected. Four keys have 24
        // orders, and the set of joined keys only has to show more than one of them in forty
        // rounds.
        var orders = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var shuffled = i % 2 == 0 ? source.Shuffle() : global::CustomExtensions.Shuffle(source);
            Assert.NotSame(source, shuffled);
            // Sorting both by key compares the pairs without regard to their order.
            Assert.Equal(source.OrderBy(p => p.Key), shuffled.OrderBy(p => p.Key));
            orders.Add(string.Concat(shuffled.Keys));
        }
        // The source must still list its keys as they were added: the shuffle works on a copy.
        Assert.Equal("abcd", string.Concat(source.Keys));
        Assert.True(orders.Count > 1, "forty shuffles all came out in one order");

        var empty = new Dictionary<string, int>();
        var shuffledEmpty = empty.Shuffle();
        Assert.NotSame(empty, shuffledEmpty);
        Assert.Empty(shuffledEmpty);
    }

    [Fact]
    public void AddSafe_replaces_and_GetSafe_does_not_add()
    {
        var dictionary = new Dictionary<string, int>();
        dictionary.AddSafe("k", 1);
        // A plain Add would throw on the second use of the key; here the later value wins.
        dictionary.AddSafe("k", 2);
        Assert.Equal(2, dictionary["k"]);
        Assert.Equal(9, dictionary.GetSafe("missing", 9));
        Assert.Equal(2, dictionary.GetSafe("k", 9));
        // One entry left proves that asking for "missing" returned the fallback 9 without storing
        // it.
        Assert.Single(dictionary);
    }

    /// <summary>
    /// A null item counts as empty text but keeps its separator, so null and "b" with "-" give
    /// "-b". A null separator joins the items with nothing between them.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ", ", "")]
    [InlineData(new[] { "a" }, ", ", "a")]
    [InlineData(new[] { "a", "b", "c" }, ", ", "a, b, c")]
    [InlineData(new[] { null, "b" }, "-", "-b")]
    [InlineData(new[] { "a", "b" }, null, "ab")]
    public void AggregateAll_joins_with_the_separator(string?[] parts, string? seperator, string expected)
    {
        Assert.Equal(expected, parts.AggregateAll(seperator));
        Assert.Equal(expected, parts.AggregateString(seperator));
    }

    [Fact]
    public void Names_are_joined_only_for_scene_objects_and_sprites()
    {
        var objects = new List<SceneObject> { new("one"), new("two") };
        Assert.Equal("one/two", objects.AggregateAll("/"));
        // The same two objects seen as plain object give empty text, without even a separator, so
        // their run-time type does not count here.
        Assert.Equal("", objects.Cast<object>().AggregateAllNames("/"));
        var texture = new Texture(1, 1, new byte[4]);
        var sprites = new List<Sprite?> { Sprite.Create(texture, 1), null };
        // The unnamed sprite and the null entry both add empty text, which leaves only the
        // separator between them.
        Assert.Equal(",", sprites.AggregateAll(","));
        Assert.Equal("yarn+bell", new[] { new Sprite(texture, new Rect(0, 0, 1, 1), new(0.5f, 0.5f), 1) { Name = "yarn" },
            new Sprite(texture, new Rect(0, 0, 1, 1), new(0.5f, 0.5f), 1) { Name = "bell" } }.AggregateAll("+"));
    }

    [Fact]
    public void RemoveAllNullObjects_drops_empty_and_destroyed_entries_in_order()
    {
        SceneObject a = new("a"), b = new("b"), c = new("c"), d = new("d");
        // The list will hold a real reference to b, not null, yet b must be dropped just as the
        // null entry is.
        b.Destroy();
        var viaGlobal = new List<SceneObject?> { a, null, b, c, d };
        // Copied before either removal runs, so both helpers start from the same five entries.
        var viaLibrary = new List<SceneObject?>(viaGlobal);
        global::CustomExtensions.RemoveAllNullObjects(viaGlobal);
        CollectionsExtension.RemoveAllNullObjects(viaLibrary);
        Assert.Equal([a, c, d], viaGlobal);
        Assert.Equal([a, c, d], viaLibrary);
    }

    [Fact]
    public void Enable_and_disable_all_switch_every_object()
    {
        var objects = new List<SceneObject> { new("a"), new("b") };
        // Each later call reverses the state the call before it left, so one that did nothing
        // would fail its check.
        global::CustomExtensions.DisableAll(objects);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        CollectionsExtension.EnableAll(objects);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
        CollectionsExtension.DisableAll(objects);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        global::CustomExtensions.EnableAll(objects);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
    }

    /// <summary>
    /// The names must match the case labels in the test below, as an unknown one falls through to
    /// ChangeCollidersState. The flag is the state the colliders should end in.
    /// </summary>
    public static TheoryData<string, bool> ColliderSwitches => new()
    {
        { "global Enable", true },
        { "global Disable", false },
        { "EnableAllColliders", true },
        { "DisableAllColliders", false },
        { "ChangeCollidersState", true },
    };

    [Theory]
    [MemberData(nameof(ColliderSwitches))]
    public void The_collider_switch_logs_an_object_without_a_collider_and_goes_on(string entry, bool value)
    {
        // Both colliders start in the opposite state, so they match only if they were really
        // switched. The bare object stands between them, so the third one shows that the loop went
        // on after the failure.
        var first = new SceneObject("first").AddComponent<BoxCollider2D>(c => c.Enabled = !value);
        var bare = new SceneObject("bare");
        var third = new SceneObject("third").AddComponent<CircleCollider2D>(c => c.Enabled = !value);
        var objects = new List<SceneObject?> { first.SceneObject, bare, third.SceneObject };

        switch (entry)
        {
            case "global Enable": global::CustomExtensions.EnableAllColliders(objects); break;
            case "global Disable": global::CustomExtensions.DisableAllColliders(objects); break;
            case "EnableAllColliders": CollectionsExtension.EnableAllColliders(objects); break;
            case "DisableAllColliders": CollectionsExtension.DisableAllColliders(objects); break;
            default: objects.ChangeCollidersState(value); break;
        }

        Assert.Equal(value, first.Enabled);
        Assert.Equal(value, third.Enabled);
        var error = Assert.Single(LogAt(LogLevel.Error));
        var lines = error.Split('\n');
        // This name is expected in the message for every entry point, also for those called
        // through CollectionsExtension. The exception's type follows on the second line, and stack
        // frames after it.
        Assert.Contains("CustomExtensions", lines[0]);
        Assert.Contains("bare", lines[0]);
        Assert.StartsWith(typeof(InvalidOperationException).FullName, lines[1]);
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void AddAllChildComponents_appends_one_entry_per_child_and_logs_a_failure()
    {
        var parent = new SceneObject("parent");
        _ = new SceneObject("x", parent.Transform);
        var marked = new SceneObject("y", parent.Transform).AddComponent<Marker>();
        new SceneObject("z", parent.Transform).SetActive(false);

        // The list starts with one entry to show that the helper appends and does not clear.
        var list = new List<Marker?> { marked };
        list.AddAllChildComponents(parent);
        list.AddAllChildComponents(parent.Transform);
        // Each call adds null for x, the marker for y and null for the inactive z, so the count
        // goes 1, 4, 7.
        Assert.Equal([marked, null, marked, null, null, marked, null], list);
        Assert.Empty(LogAt(LogLevel.Error));

        // The cast picks the SceneObject overload over the Transform one. The failure is logged,
        // not thrown, and the list keeps its seven entries.
        list.AddAllChildComponents((SceneObject)null!);
        Assert.Equal(7, list.Count);
        Assert.Single(LogAt(LogLevel.Error));
    }
}
