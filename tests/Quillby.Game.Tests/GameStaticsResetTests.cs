using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Library;

namespace Quillby.Game.Tests;

/// <summary>
/// Finds every static field of the game and the stand-in ad network by reflection, dirties it, and checks that
/// <see cref="GameStatics.Reset"/> puts it back, so a static added without a reset line fails here and not as a
/// test that passes or fails by the order the runner picks.
/// </summary>
public sealed class GameStaticsResetTests : GameTest
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Statics that hold no state of a run, each with why.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["InterfaceAssets.DecodedHere"] = "a per-thread count of decodes that a test reads as a difference around one call",
        ["Library.Extensions.Vector2Extension._tmp"] = "scratch, written whole before every read",
        ["Library.Extensions.Vector3Extension._tmp"] = "scratch, written whole before every read",
    };

    [Fact]
    public void Reset_puts_back_every_static_field_and_event_of_the_game_and_the_ads()
    {
        var fields = MutableStatics().ToList();
        // A change to how types are found must not leave the test checking nothing.
        Assert.Contains(fields, f => f.Name == nameof(SelectionScreen.Index));
        Assert.Contains(fields, f => f.DeclaringType == typeof(SingletonComponent<InterstitialAdViewer>));
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var field in fields) field.SetValue(null, Dirty(field.FieldType, before[field]));
        GameStatics.Reset();

        var missed = fields.Where(f => !Same(before[f], f.GetValue(null))).Select(NameOf).ToList();
        Assert.True(missed.Count == 0, "GameStatics.Reset leaves these as they were set: " + string.Join(", ", missed));
    }

    private static IEnumerable<FieldInfo> MutableStatics()
    {
        var assemblies = new[] { typeof(GameStatics).Assembly, typeof(Quillby.Ads.AdLayer).Assembly };
        var types = assemblies.SelectMany(a => a.GetTypes()).ToList();
        // A generic type's statics live in each of its closed forms: take those the assemblies' own types derive from.
        var closed = types.SelectMany(BaseTypes).Where(t => t.IsConstructedGenericType && assemblies.Contains(t.Assembly));
        foreach (var type in types.Where(t => !t.ContainsGenericParameters).Concat(closed).Distinct())
        {
            // Method-group and lambda caches: any delegate they hold is the same as a fresh one.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral || field.IsInitOnly || Kept.ContainsKey(NameOf(field))) continue;
                yield return field;
            }
        }
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    private static string NameOf(FieldInfo field)
    {
        var type = field.DeclaringType!;
        var typeName = type.IsConstructedGenericType ? $"{type.Name}[{type.GenericTypeArguments[0].Name}]" : type.FullName;
        return $"{typeName}.{field.Name}";
    }

    /// <summary>A value of the type that differs from <paramref name="value"/>.</summary>
    private static object? Dirty(Type type, object? value)
    {
        if (typeof(Delegate).IsAssignableFrom(type)) return Delegate.Combine((Delegate?)value, NoOp(type));
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(int)) return (int)value! + 1;
        if (type == typeof(float)) return float.IsFinite((float)value!) ? (float)value! + 1 : 0f;
        if (type == typeof(double)) return double.IsFinite((double)value!) ? (double)value! + 1 : 0d;
        if (type == typeof(string)) return value + "-dirty";
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().First(v => !v.Equals(value));
        if (type.IsValueType)
        {
            // The first field of a struct, changed, changes the struct (a tuple's Item1, a vector's X).
            // A copy: the box read before the change stays as it was, to compare with.
            var boxed = RuntimeHelpers.GetObjectValue(value) ?? Activator.CreateInstance(type)!;
            var first = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)[0];
            first.SetValue(boxed, Dirty(first.FieldType, first.GetValue(boxed)));
            return boxed;
        }
        return value is null ? RuntimeHelpers.GetUninitializedObject(type) : null;
    }

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static bool Same(object? before, object? after) =>
        before is ValueType or string or Delegate ? Equals(before, after) : ReferenceEquals(before, after);
}
