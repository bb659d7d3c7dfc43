using Furrow.Facilities.Vehicles;

namespace Furrow.Game.UI;

/// <summary>What the driven vehicle is and carries, as the next-step hint needs it.</summary>
public enum DrivenKind { None, Tractor, Harvester, Truck }

/// <summary>A field as the hint sees it: its sign name, whether it is owned, its stage and its crop.</summary>
public readonly record struct FieldView(string Label, bool Unlocked, int Stage, bool Sown, bool Ripe, bool CropChosen)
{
    /// <summary>The tool id that works the field now; -1 while the crop grows.</summary>
    public int NeededTool => Sown && !Ripe ? -1 : Stage;
}

/// <summary>The state of play around the driven vehicle, gathered each time the hint is written.</summary>
public sealed record HintState
{
    public DrivenKind Kind;
    public bool EngineRunning = true;
    public bool OutOfFuel;
    public float FuelShare = 1f;
    /// <summary>An attach trigger the driven vehicle touches while it tows nothing: the implement's name.</summary>
    public string? InReach;
    /// <summary>The tool id of the coupled implement (the harvester's header is 3); -1 for none, or a cargo trailer.</summary>
    public int TowedTool = -1;
    public bool TowsCargoTrailer;
    public bool ToolWorking;
    /// <summary>The load of the tank the driven vehicle carries or tows, and its ceiling.</summary>
    public float Load;
    public float Capacity;
    public bool Unloading;
    public bool Selling;
    /// <summary>A harvester somewhere has grain to unload.</summary>
    public bool HarvesterHasLoad;
    /// <summary>The field under the tool, if any.</summary>
    public FieldView? OnField;
    public IReadOnlyList<FieldView> Fields = Array.Empty<FieldView>();
}

/// <summary>
/// The line under the HUD bar that says what the driven vehicle can do next ("Press T to couple the plough",
/// "Field 2 needs the cultivator"). One rule list, first match wins, from what is most urgent to what comes later.
/// </summary>
public static class NextStep
{
    public const string WrongVehicle = "WRONG VEHICLE";
    public const string NoWork = "NO WORK FOR THIS VEHICLE";

    /// <summary>Below this share of the tank the hint sends the player to the fuel station.</summary>
    public const float LowFuel = 0.15f;

    /// <summary>What works a field at a stage, by tool id.</summary>
    public static string ToolName(int toolId) => toolId switch
    {
        0 => "plough",
        1 => "cultivator",
        2 => "seeder",
        3 => "harvester",
        _ => "another vehicle",
    };

    /// <summary>"Field2" reads "Field 2": a space before the number.</summary>
    public static string FieldLabel(string name)
    {
        int i = name.Length;
        while (i > 0 && char.IsDigit(name[i - 1])) i--;
        return i > 0 && i < name.Length && name[i - 1] != ' ' ? name[..i] + " " + name[i..] : name;
    }

    public static string Text(HintState s)
    {
        if (s.Kind == DrivenKind.None) return "";
        if (s.OutOfFuel) return "Out of fuel: RESCUE brings the vehicle home";
        if (!s.EngineRunning) return "Press " + GameKeys.First(DrivingKeys.Engine) + " to start the engine";
        if (s.Selling) return "Selling the load: wait on the sell point";
        if (s.Unloading) return "Unloading: hold still under the pipe";
        if (s.FuelShare < LowFuel) return "Fuel low: drive to the FUEL station";

        string couple = GameKeys.First(GameKeys.Couple);
        string work = GameKeys.First(GameKeys.Work);
        if (s.Kind == DrivenKind.Harvester) return Harvester(s, work);
        if (s.TowsCargoTrailer) return Trailer(s);
        if (s.TowedTool >= 0) return Implement(s, s.TowedTool, work, couple);
        if (s.InReach is { } name) return "Press " + couple + " to couple the " + name.ToLowerInvariant();
        if (s.Kind == DrivenKind.Truck)
            return "Back up to a trailer (" + GameKeys.First(DrivingKeys.Gear) + " reverses) and press " + couple + " to couple";
        return Idle(s);
    }

    private static string Harvester(HintState s, string work)
    {
        if (s.Capacity > 0f && s.Load >= s.Capacity) return "Tank full: a trailer under the pipe takes the load";
        if (s.OnField is { } f)
        {
            if (!f.Unlocked) return f.Label + " is locked";
            if (f.Ripe) return s.ToolWorking ? "Cutting " + f.Label + ": drive over the crop" : "Press " + work + " to start the header";
            return Needs(f);
        }
        if (FirstRipe(s) is { } ripe) return ripe.Label + " is ripe: drive the harvester into it";
        if (s.Load > 0f) return "Unload: switch to the truck and park its trailer under the pipe";
        return NoWork + ": nothing is ripe yet";
    }

    private static string Trailer(HintState s)
    {
        if (s.Load > 0f) return "Drive to the SELL POINT to sell the load";
        if (s.HarvesterHasLoad) return "Park the trailer under the harvester's pipe";
        return "The trailer is empty: the harvester fills it";
    }

    private static string Implement(HintState s, int tool, string work, string couple)
    {
        if (s.OnField is { } f)
        {
            if (!f.Unlocked) return f.Label + " is locked";
            if (f.NeededTool != tool) return WrongVehicle + ": " + Needs(f);
            if (tool == 2 && !f.CropChosen) return "Choose a crop for " + f.Label;
            return s.ToolWorking
                ? "Working " + f.Label + ": cover it until 90 %"
                : "Press " + work + " to start the " + ToolName(tool);
        }
        foreach (var field in s.Fields)
            if (field.Unlocked && field.NeededTool == tool)
                return field.Label + " needs the " + ToolName(tool) + ": drive there";
        return NoWork + ": press " + couple + " to uncouple";
    }

    /// <summary>A tractor with nothing coupled: the first owned field's next need.</summary>
    private static string Idle(HintState s)
    {
        foreach (var f in s.Fields)
        {
            if (!f.Unlocked) continue;
            if (f.NeededTool is >= 0 and <= 2) return Needs(f) + ": back up to it and press " + GameKeys.First(GameKeys.Couple);
        }
        if (FirstRipe(s) is { } ripe) return ripe.Label + " is ripe: switch to the harvester (" + GameKeys.First(GameKeys.Switch) + ")";
        foreach (var f in s.Fields)
            if (f.Unlocked && f.Sown && !f.Ripe) return f.Label + " is growing: wait until it is ripe";
        return "";
    }

    private static string Needs(FieldView f)
        => f.NeededTool < 0 ? f.Label + " is growing: wait until it is ripe" : f.Label + " needs the " + ToolName(f.NeededTool);

    private static FieldView? FirstRipe(HintState s)
    {
        foreach (var f in s.Fields)
            if (f.Unlocked && f.Ripe) return f;
        return null;
    }
}
