/*
 * Tests of the vector, time, random, logging and collider extensions, run inside a host that each
 * test gets from LibraryHostTest. Most cases call an extension on literal values and compare the
 * result with numbers worked out by hand. The random test instead replaces the shared random
 * source with scripted picks, and the time and logging tests read the messages the host captured.
 * The collider tests build scene objects, so they depend on the host being set up first.
 */
using System.Numerics;
using Library;
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

public sealed class VectorTimeColliderTests : LibraryHostTest
{
    [Theory]
    [InlineData(-1f, 1f, 2f)]
    [InlineData(2f, 5f, 10f)]
    [InlineData(0.5f, 3f, 6f)]
    public void Lerp_clamps_alpha_before_the_curve(float alpha, float x, float y)
    {
        // Alpha is limited to 0..1 before easing: -1 gives the start (1, 2), 2 gives the end (5,
        // 10), and 0.5 gives 1 + 4 * 0.5 = 3 and 2 + 8 * 0.5 = 6.
        Assert.Equal(new Vector2(x, y), new Vector2(1, 2).Lerp(new Vector2(5, 10), alpha, EasingFunction.Linear));
        Assert.Equal(new Vector3(x, y, 0), new Vector3(1, 2, 0).Lerp(new Vector3(5, 10, 0), alpha, EasingFunction.Linear));
    }

    [Fact]
    public void Lerp_eases_x_then_y_then_z()
    {
        var calls = new List<(float, float, float)>();
        // Stands in for an easing curve and logs its arguments, so the list shows both the order
        // of the axes and the alpha that reached the curve. The 7 passed below must arrive as 1.
        float Record(float s, float e, float v)
        {
            calls.Add((s, e, v));
            return e;
        }
        new Vector3(1, 2, 3).Lerp(new Vector3(4, 5, 6), 7f, Record);
        Assert.Equal([(1f, 4f, 1f), (2f, 5f, 1f), (3f, 6f, 1f)], calls);
    }

    [Fact]
    public void Rotation_turns_counter_clockwise_about_the_origin()
    {
        AssertClose(new Vector2(0, 1), new Vector2(1, 0).Rotate(Vector2.Zero, 90));
        // Relative to the pivot (1, 1) the point is (1, 0); half a turn makes that (-1, 0), and
        // adding the pivot back gives (0, 1).
        AssertClose(new Vector2(0, 1), new Vector2(2, 1).Rotate(new Vector2(1, 1), 180));
        var turned = new Vector3(1, 0, 5).Rotate2D(Vector2.Zero, 90);
        AssertClose(new Vector2(0, 1), new Vector2(turned.X, turned.Y));
        // The depth of 5 is not carried through: Rotate2D returns a vector whose Z is 0.
        Assert.Equal(0, turned.Z);
    }

    [Fact]
    public void Component_edits_return_new_vectors_and_multiply_works_in_place()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        Assert.Equal(new Vector2(4, 2), new Vector2(1, 2).SetX(4));

        // Runs last because it changes v itself. The product (2, 6, 12) comes out only if the
        // three Set calls above left v at (1, 2, 3).
        v.MultiplyMagnitude(new Vector3(2, 3, 4));
        Assert.Equal(new Vector3(2, 6, 12), v);
    }

    [Fact]
    public void Random_draws_x_then_y_then_z_between_the_bounds_inclusive()
    {
        // The script answers successive draws with the lowest, the highest and the middle index. X
        // therefore lands on its lower bound 1, Y on its upper bound 20, and Z halfway between -4
        // and 4.
        var random = ScriptedRandom.Picking(_ => 0, bound => bound - 1, bound => (bound - 1) / 2);
        SharedRandom.Use(random);
        var drawn = Vector3.Zero.Random(new Vector3(1, 10, -4), new Vector3(2, 20, 4));
        Assert.Equal(1, drawn.X);
        Assert.Equal(20, drawn.Y);
        Assert.Equal(0, drawn.Z);
        Assert.Equal(3, random.Bounds.Count);
    }

    [Fact]
    public void LogInEditor_is_silent_in_the_game()
    {
        this.LogInEditor("only in the editor", LogLevel.Error);
        Assert.Empty(Host.Captured.Messages);
    }

    /// <summary>
    /// The dates before 1970 tell truncation from rounding down: half a second before the epoch
    /// gives 0 and one and a half gives -1, where a floor would give -1 and -2.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.9", 1)]
    [InlineData("1969-12-31T23:59:59.5", 0)]
    [InlineData("1969-12-31T23:59:58.5", -1)]
    [InlineData("2001-09-09T01:46:40", 1_000_000_000)]
    public void Unix_time_drops_the_fraction_toward_zero(string date, long seconds)
    {
        var dateTime = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seconds, dateTime.ToUnixTime());
        // The parsed date has no kind; marking the same clock time as UTC must not shift the
        // result by the machine's time zone.
        Assert.Equal(seconds, DateTime.SpecifyKind(dateTime, DateTimeKind.Utc).ToUnixTime());
    }

    [Fact]
    public void Unix_time_text_converts_or_falls_back_to_the_default()
    {
        var fallback = new DateTime(2020, 5, 5);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0), "60".FromUnixTime(fallback));
        Assert.Equal(new DateTime(1969, 12, 31, 23, 59, 0), "-60".FromUnixTime(fallback));
        Assert.Equal(fallback, "soon".FromUnixTime(fallback));
        Assert.Equal(fallback, ((string?)null).FromUnixTime(fallback));
        // Text that is no number, and null, fall back without a log entry. This has to be checked
        // before the next call, which does log.
        Assert.Empty(Host.Captured.Messages);

        // This parses as a number but lies far past year 9999, the last that DateTime can hold, so
        // the conversion throws inside; the caller still gets the fallback and the exception is
        // logged once.
        Assert.Equal(fallback, "999999999999999".FromUnixTime(fallback));
        Assert.Contains(nameof(ArgumentOutOfRangeException), Assert.Single(LogAt(LogLevel.Exception)));
    }

    [Fact]
    public void CopyFrom_copies_the_shape_and_the_offset()
    {
        var box = new SceneObject("a").AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(3, 4); c.Offset = new Vector2(1, 1); });
        var boxCopy = new SceneObject("b").AddComponent<BoxCollider2D>();
        boxCopy.CopyFrom(box);
        Assert.Equal(new Vector2(3, 4), boxCopy.Size);
        Assert.Equal(new Vector2(1, 1), boxCopy.Offset);

        var circle = new SceneObject("c").AddComponent<CircleCollider2D>(c => c.Radius = 2);
        var circleCopy = new SceneObject("d").AddComponent<CircleCollider2D>();
        circleCopy.CopyFrom(circle);
        Assert.Equal(2, circleCopy.Radius);

        var polygon = new SceneObject("e").AddComponent<PolygonCollider2D>(c => c.Points = [new(0, 0), new(1, 0), new(0, 1)]);
        var polygonCopy = new SceneObject("f").AddComponent<PolygonCollider2D>();
        polygonCopy.CopyFrom(polygon);
        Assert.Equal(polygon.Points, polygonCopy.Points);
        // The copy must own its list: a fourth point added to the source leaves the copy at three.
        polygon.Points.Add(new Vector2(5, 5));
        Assert.Equal(3, polygonCopy.Points.Count);
    }

    [Fact]
    public void CopyFrom_between_kinds_is_refused_and_changes_nothing()
    {
        // The offset differs from the circle's zero, so a copy that moved the offset before
        // refusing the kind would be noticed below.
        var box = new SceneObject("a").AddComponent<BoxCollider2D>(c => c.Offset = new Vector2(1, 1));
        var circle = new SceneObject("b").AddComponent<CircleCollider2D>();
        Assert.Throws<ArgumentException>(() => circle.CopyFrom(box));
        Assert.Equal(Vector2.Zero, circle.Offset);
    }

    /// <summary>
    /// Both colliders keep their default shapes, so only the offset decides. A shift of 0.9 on both
    /// axes still overlaps, while 1.5 on either axis alone separates them.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 50f, true)]   // depth never matters
    [InlineData(0.9f, -0.9f, 0f, true)]
    [InlineData(1.5f, 0f, 0f, false)]
    [InlineData(0f, 1.5f, 0f, false)]
    public void Overlap_compares_the_bounds_in_x_and_y_only(float x, float y, float z, bool overlapping)
    {
        var here = new SceneObject("here").AddComponent<BoxCollider2D>();
        var there = new SceneObject("there").AddComponent<CircleCollider2D>();
        there.Transform.Position = new Vector3(x, y, z);
        Assert.Equal(overlapping, here.IsOverlapping(there));
    }

    /// <summary>
    /// Compares to five decimals, because sine and cosine of a right angle do not come out as exact
    /// zeros and ones in floating point.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}
