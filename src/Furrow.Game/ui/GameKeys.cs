using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.UI;

/// <summary>
/// The one place the farm's keys are read from for the F1 legend and the HUD's hints. The driving keys come from
/// the key binding table (the player may rebind them on the settings' Controls page); the farm's own keys are
/// fixed and listed here with the code that reads them.
/// </summary>
public static class GameKeys
{
    public const string Couple = "Couple";
    public const string Work = "Work";
    public const string Crop = "Crop";
    public const string Switch = "SwitchVehicle";
    public const string Shop = "Shop";
    public const string Mirrors = "Mirrors";
    public const string Map = "Map";
    public const string Pause = "Pause";
    public const string Legend = "Legend";

    /// <summary>The key that opens and closes the legend.</summary>
    public const KeyCode LegendKey = KeyCode.F1;

    /// <summary>An action of the legend: its name, what it does, and its keys as shown.</summary>
    public readonly record struct Row(string Name, string Label, string Keys);

    private static readonly (string Name, string Label, string Keys)[] s_farm =
    [
        (Couple, "Couple / uncouple", KeyName(CheckVehicleStats.AttachKey)),
        (Work, "Tool work on / off", "F / P"),
        (Crop, "Choose a crop", "1 - 4"),
        (Switch, "Switch vehicle", KeyName(ChangeVehicle.SwitchKey)),
        (Shop, "Vehicle shop", "B"),
        (Mirrors, "Mirrors", "V"),
        (Map, "Whole map", "M"),
        (Pause, "Pause menu", "Esc"),
        (Legend, "This list", KeyName(LegendKey)),
    ];

    /// <summary>Every action in the order the legend lists them: the driving keys as bound now, then the farm's.</summary>
    public static IReadOnlyList<Row> Rows
    {
        get
        {
            DrivingKeys.Define();
            var rows = new List<Row>();
            foreach (var a in KeyBindings.Actions)
                if (!IsFarmKey(a.Name)) rows.Add(new Row(a.Name, a.Label, KeyBindings.Describe(a.Name)));
            foreach (var (name, label, keys) in s_farm) rows.Add(new Row(name, label, keys));
            return rows;
        }
    }

    /// <summary>
    /// The farm's keys are read by the farm's own code (the coupling, the fleet, the work button), whatever another
    /// scene put under the same name in the binding table.
    /// </summary>
    private static bool IsFarmKey(string name) => Array.Exists(s_farm, f => f.Name == name);

    /// <summary>Bumps when a binding changes, so a legend on screen writes itself again.</summary>
    public static int Version => KeyBindings.Version;

    /// <summary>The keys of an action as shown ("T", "F / P"); "-" for an action nobody defined.</summary>
    public static string Describe(string action)
    {
        foreach (var r in s_farm)
            if (r.Name == action) return r.Keys;
        DrivingKeys.Define();
        return KeyBindings.Describe(action);
    }

    /// <summary>The first key of an action, for a short hint ("Press T ...").</summary>
    public static string First(string action)
    {
        string keys = Describe(action);
        int cut = keys.IndexOf(" / ", StringComparison.Ordinal);
        return cut < 0 ? keys : keys[..cut];
    }

    public static string KeyName(KeyCode k) => KeyBindings.KeyName(k);
}
