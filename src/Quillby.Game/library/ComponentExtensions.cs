using System.Globalization;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>
/// Runs an action later on a component's step routines: after a delay, once a condition holds, or repeatedly.
/// A pending action dies with its component (destroyed, or its object deactivated).
/// </summary>
public static class ComponentExtensions
{
    /// <summary>Calls <paramref name="action"/>, if any, after <paramref name="delay"/> seconds; even 0 waits for the next frame.</summary>
    public static void Invoke(this Component component, Action? action, float delay) =>
        component.StartRoutine(InvokeRoutine(action, delay));

    /// <summary>Calls <paramref name="action"/> in the first frame in which <paramref name="condition"/> holds; the handle stops the wait.</summary>
    public static RoutineHandle WaitUntilAndInvoke(this Component component, Func<bool> condition, Action action) =>
        component.StartRoutine(_WaitForAndInvoke(condition, action));

    /// <summary>
    /// Calls <paramref name="action"/> one delay after the call and then every delay: <paramref name="times"/> + 1 runs in
    /// all for a count of 0 or more, and without end for a negative count.
    /// </summary>
    public static void InvokeContinuous(this Component component, Action action, float delay, int times)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Times: {0}", times));
        var repeat = new Repeat(component, action, delay, times);
        component.Invoke(repeat.RunOnce, delay);
    }

    private static IEnumerator<Wait> InvokeRoutine(Action? action, float delay)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    private static IEnumerator<Wait> _WaitForAndInvoke(Func<bool> condition, Action action)
    {
        yield return Wait.Until(condition);
        action();
    }

    /// <summary>One scheduled run of <see cref="InvokeContinuous"/>, with the count it reads and updates.</summary>
    private sealed class Repeat(Component component, Action action, float delay, int times)
    {
        public void RunOnce()
        {
            if (times > 0)
            {
                times--;
                action();
                component.InvokeContinuous(action, delay, times);
            }
            else if (times == 0)
            {
                action();
            }
            else
            {
                action();
                component.InvokeContinuous(action, delay, times);
            }
        }
    }
}
