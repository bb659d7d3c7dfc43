/*
 * Registers the driving actions with KeyBindings in a static constructor and answers held and down
 * queries by action id. The first call to a method here runs that constructor, so the definitions
 * are in the table before the lookup. DriverInputFrame makes these queries once per frame to fill
 * its key channels.
 */
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>The driving actions in the key binding table, with their default keys. Rebindable on the Controls page.</summary>
public static class DrivingKeys
{
    /// <summary>
    /// These constants are compiled into the code that reads them, so reading one does not run the
    /// static constructor; calling a method does.
    /// </summary>
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
    public const string Engine = "Engine";
    public const string Gear = "Gear";
    public const string ShiftUp = "ShiftUp";
    public const string ShiftDown = "ShiftDown";
    public const string Cruise = "Cruise";
    public const string CameraView = "CameraView";

    static DrivingKeys()
    {
        KeyBindings.Define(Throttle, "Throttle", KeyCode.W, KeyCode.UpArrow);
        KeyBindings.Define(Brake, "Brake", KeyCode.S, KeyCode.DownArrow);
        KeyBindings.Define(SteerLeft, "Steer left", KeyCode.A, KeyCode.LeftArrow);
        KeyBindings.Define(SteerRight, "Steer right", KeyCode.D, KeyCode.RightArrow);
        KeyBindings.Define(Handbrake, "Handbrake", KeyCode.Space);
        KeyBindings.Define(Engine, "Engine", KeyCode.E);
        KeyBindings.Define(Gear, "Drive / reverse", KeyCode.R);
        KeyBindings.Define(ShiftUp, "Gear up", KeyCode.LeftShift);
        KeyBindings.Define(ShiftDown, "Gear down", KeyCode.LeftControl);
        KeyBindings.Define(Cruise, "Cruise control", KeyCode.Q);
        KeyBindings.Define(CameraView, "Camera view", KeyCode.C);
    }

    /// <summary>Makes sure the driving actions are in the table (the Controls page lists what is defined).</summary>
    public static void Define() { }

    public static bool Held(string action)
    {
        Define();
        return KeyBindings.Held(action);
    }

    /// <summary>
    /// DriverInputFrame skips this query for steering and the handbrake, whose channels carry only
    /// the held state.
    /// </summary>
    public static bool Down(string action)
    {
        Define();
        return KeyBindings.Down(action);
    }
}
