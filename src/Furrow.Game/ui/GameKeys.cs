using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The one place the farm's keys are read from for the F1 legend and the HUD's hints. Each row is an action with
/// its label and the keys that do it today; once the keys can be rebound, <see cref="Describe"/> is where the
/// binding table is asked instead of these defaults.
/// </summary>
public static class GameKeys
{
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string Steer = "Steer";
    public const string Handbrake = "Handbrake";
    public const string Engine = "Engine";
    public const string Gear = "Gear";
    public const string Shift = "Shift";
    public const string Camera = "CameraView";
    public const string Couple = "Couple";
    public const string Work = "Work";
    public const string Switch = "Switch";
    public const string Shop = "Shop";
    public const string Mirrors = "Mirrors";
    public const string Crop = "Crop";
    public const string Pause = "Pause";
    public const string Legend = "Legend";

    /// <summary>The key that opens and closes the legend.</summary>
    public const KeyCode LegendKey = KeyCode.F1;

    /// <summary>An action of the legend: its name, what it does, and its keys as shown.</summary>
    public readonly record struct Row(string Name, string Label, string Keys);

    private static readonly Row[] s_rows =
    [
        new(Throttle, "Drive", "W / Up"),
        new(Brake, "Brake", "S / Down"),
        new(Steer, "Steer", "A, D / Left, Right"),
        new(Handbrake, "Handbrake", "Space"),
        new(Engine, "Engine on / off", "E"),
        new(Gear, "Drive / reverse", "R"),
        new(Shift, "Gear up / down", "L-Shift / L-Ctrl"),
        new(Camera, "Camera view", "C"),
        new(Couple, "Couple / uncouple", KeyName(CheckVehicleStats.AttachKey)),
        new(Work, "Tool work on / off", "F / P"),
        new(Crop, "Choose a crop", "1 - 4"),
        new(Switch, "Switch vehicle", KeyName(ChangeVehicle.SwitchKey)),
        new(Shop, "Vehicle shop", "B"),
        new(Mirrors, "Mirrors", "V"),
        new(Pause, "Pause menu", "Esc"),
        new(Legend, "This list", KeyName(LegendKey)),
    ];

    /// <summary>Every action in the order the legend lists them.</summary>
    public static IReadOnlyList<Row> Rows => s_rows;

    /// <summary>The keys of an action as shown ("T", "F / P"); "-" for an action nobody defined.</summary>
    public static string Describe(string action)
    {
        foreach (var r in s_rows)
            if (r.Name == action) return r.Keys;
        return "-";
    }

    /// <summary>The first key of an action, for a short hint ("Press T ...").</summary>
    public static string First(string action)
    {
        string keys = Describe(action);
        int cut = keys.IndexOf(" / ", StringComparison.Ordinal);
        return cut < 0 ? keys : keys[..cut];
    }

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "L-Shift",
        KeyCode.LeftControl => "L-Ctrl",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}
