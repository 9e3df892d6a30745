namespace Quillby.Engine;

/// <summary>The keyboard keys the game plays with: moving between controls, choosing, going back.</summary>
public enum Key { Up, Down, Left, Right, Enter, Space, Escape }

/// <summary>The gamepad buttons the game plays with, named by where they sit rather than by the maker's labels.</summary>
public enum GamepadButton { DPadUp, DPadDown, DPadLeft, DPadRight, A, B }

/// <summary>
/// Which of a kind of button is down this frame and was down the last: a press is a frame it went down in, a release one
/// it went up in. A source that saw a press come and go between two samples reports it down for one sample, so a quick
/// tap still counts.
/// </summary>
internal sealed class HeldButtons<T> where T : struct, Enum
{
    private readonly bool[] now = new bool[Enum.GetValues<T>().Length];
    private readonly bool[] before = new bool[Enum.GetValues<T>().Length];

    public void Update(List<T> down)
    {
        Array.Copy(now, before, now.Length);
        Array.Clear(now);
        foreach (var b in down)
            if ((uint)Index(b) < (uint)now.Length) now[Index(b)] = true;
    }

    public bool Held(T b) => now[Index(b)];
    public bool Pressed(T b) => now[Index(b)] && !before[Index(b)];
    public bool Released(T b) => !now[Index(b)] && before[Index(b)];

    private static int Index(T b) => System.Runtime.CompilerServices.Unsafe.As<T, int>(ref b);

    public bool AnyHeld => Array.IndexOf(now, true) >= 0;

    public bool AnyPressed
    {
        get
        {
            for (var i = 0; i < now.Length; i++)
                if (now[i] && !before[i]) return true;
            return false;
        }
    }
}
