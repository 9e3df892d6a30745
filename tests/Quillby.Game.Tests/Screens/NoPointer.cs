using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>A way to play without a pointer.</summary>
public enum Way { Keys, Gamepad, Switch }

/// <summary>A child playing one way without a pointer: holding the choose control, moving the ring, going back.</summary>
internal sealed class NoPointer(GameWorld world, Way way)
{
    private HeadlessHost Host => world.Host;
    private FocusNavigator Focus => Host.Focus;

    public void Hold(bool down)
    {
        var input = Host.Pointer;
        // The mouse button is the switch: wherever the pointer is, it neither paints nor presses what lies under it.
        if (way == Way.Switch)
        {
            if (down) input.Press(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
            else input.Release();
        }
        else if (way == Way.Keys)
        {
            if (down) input.PressKey(Key.Enter);
            else input.ReleaseKey(Key.Enter);
        }
        else if (down) input.PressButton(GamepadButton.A);
        else input.ReleaseButton(GamepadButton.A);
        Host.Step();
    }

    public void Choose()
    {
        Hold(true);
        Hold(false);
    }

    public void Move(Vector2 direction)
    {
        if (way == Way.Keys)
        {
            Host.Tap(direction.X > 0 ? Key.Right : direction.X < 0 ? Key.Left : direction.Y > 0 ? Key.Up : Key.Down);
            return;
        }
        // The stick for sideways moves, the pad for the others: both are a gamepad's way.
        if (direction.Y == 0)
        {
            Host.Pointer.Stick = direction;
            Host.Step();
            Host.Pointer.Stick = Vector2.Zero;
            Host.Step();
        }
        else Host.Tap(direction.Y > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown);
    }

    /// <summary>Escape, B, or the switch on the named control that goes back.</summary>
    public void Back(string switchTo)
    {
        if (way == Way.Switch)
        {
            MoveTo(switchTo);
            Choose();
        }
        else if (way == Way.Keys) Host.Tap(Key.Escape);
        else Host.Tap(GamepadButton.B);
    }

    /// <summary>Moves the ring towards the named control as a child would, looking where it is on screen.</summary>
    public void MoveTo(string name)
    {
        if (way == Way.Switch)
        {
            world.RunUntil(() => Focus.Focused?.Name == name, $"the scan reaches {name}");
            return;
        }
        for (var i = 0; i < 12 && Focus.Focused?.Name != name; i++)
        {
            var to = Focus.Controls.Single(c => c.Object.Name == name).Rect.Center - Focus.FocusedRect.Center;
            Move(MathF.Abs(to.X) > MathF.Abs(to.Y) ? new Vector2(MathF.Sign(to.X), 0) : new Vector2(0, MathF.Sign(to.Y)));
        }
        Assert.Equal(name, Focus.Focused?.Name);
    }
}
