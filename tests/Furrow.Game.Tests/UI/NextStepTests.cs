/*
 * Tests the hint text as a pure function of a HintState, with no engine host or scene. Cases pairs
 * a situation name with a state and the expected line, and one theory feeds the rows to
 * NextStep.Text. Since the first fitting rule wins, several rows satisfy more than one rule on
 * purpose and so pin the order of the rules. A second theory checks how field object names are
 * turned into labels.
 */
using Furrow.Game.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>The next-step line: what the driven vehicle is told to do, first rule that fits.</summary>
public sealed class NextStepTests
{
    /// <summary>
    /// Takes the stage before the unlocked flag, while FieldView takes them the other way round.
    /// The defaults describe an unlocked field that is not sown, not ripe and has no crop chosen,
    /// so a row names just what differs.
    /// </summary>
    private static FieldView F(string label, int stage, bool unlocked = true, bool sown = false, bool ripe = false, bool crop = false)
        => new(label, unlocked, stage, sown, ripe, crop);

    /// <summary>
    /// Field 1 at stage 0 needs the plough and Field 2 at stage 1 the cultivator, while Field 3
    /// would need the plough too but is locked. No field is at stage 2 or ripe, so with this farm a
    /// seeder or a harvester finds no work. Rows pick fields by index, so the order matters.
    /// </summary>
    private static readonly FieldView[] Farm = [F("Field 1", 0), F("Field 2", 1), F("Field 3", 0, unlocked: false)];

    /// <summary>
    /// Rows set what matters and leave the rest to HintState's defaults, which must mean a running
    /// engine and enough fuel, or the later rows would get those hints instead. Order shows in the
    /// overlaps: at a fuel share of 0.1 the fuel hint beats the work waiting on the farm, and an
    /// implement in reach beats Field 1's need for the plough. For the harvester, a load of 43 out
    /// of 43 reads as full, while 12 out of 43 with nothing ripe asks to unload.
    /// </summary>
    public static TheoryData<string, HintState, string> Cases => new()
    {
        { "nothing driven", new HintState(), "" },
        { "engine off", new HintState { Kind = DrivenKind.Tractor, EngineRunning = false }, "Press E to start the engine" },
        { "empty tank", new HintState { Kind = DrivenKind.Tractor, OutOfFuel = true, FuelShare = 0f }, "Out of fuel: RESCUE brings the vehicle home" },
        { "low fuel", new HintState { Kind = DrivenKind.Tractor, FuelShare = 0.1f, Fields = Farm }, "Fuel low: drive to the FUEL station" },
        { "implement in reach", new HintState { Kind = DrivenKind.Tractor, InReach = "Plough", Fields = Farm }, "Press T to couple the plough" },
        { "idle tractor", new HintState { Kind = DrivenKind.Tractor, Fields = Farm }, "Field 1 needs the plough: back up to it and press T" },
        { "idle tractor skips locked and growing fields",
            new HintState { Kind = DrivenKind.Tractor, Fields = [F("Field 1", 3, sown: true), F("Field 3", 0, unlocked: false), F("Field 2", 1)] },
            "Field 2 needs the cultivator: back up to it and press T" },
        { "idle tractor, a ripe field", new HintState { Kind = DrivenKind.Tractor, Fields = [F("Field 1", 3, sown: true, ripe: true)] },
            "Field 1 is ripe: switch to the harvester (Tab)" },
        { "idle tractor, all growing", new HintState { Kind = DrivenKind.Tractor, Fields = [F("Field 1", 3, sown: true)] }, "Field 1 is growing: wait until it is ripe" },
        { "plough on a cultivator field", new HintState { Kind = DrivenKind.Tractor, TowedTool = 0, OnField = Farm[1], Fields = Farm },
            "WRONG VEHICLE: Field 2 needs the cultivator" },
        { "plough on its field", new HintState { Kind = DrivenKind.Tractor, TowedTool = 0, OnField = Farm[0], Fields = Farm }, "Press F to start the plough" },
        { "plough working", new HintState { Kind = DrivenKind.Tractor, TowedTool = 0, ToolWorking = true, OnField = Farm[0], Fields = Farm },
            "Working Field 1: cover it until 90 %" },
        { "seeder before the crop choice", new HintState { Kind = DrivenKind.Tractor, TowedTool = 2, OnField = F("Field 1", 2), Fields = Farm },
            "Choose a crop for Field 1" },
        { "seeder after the crop choice", new HintState { Kind = DrivenKind.Tractor, TowedTool = 2, OnField = F("Field 1", 2, crop: true), Fields = Farm },
            "Press F to start the seeder" },
        { "on a locked field", new HintState { Kind = DrivenKind.Tractor, TowedTool = 0, OnField = Farm[2], Fields = Farm }, "Field 3 is locked" },
        { "cultivator on the road", new HintState { Kind = DrivenKind.Tractor, TowedTool = 1, Fields = Farm }, "Field 2 needs the cultivator: drive there" },
        { "seeder with no field ready", new HintState { Kind = DrivenKind.Tractor, TowedTool = 2, Fields = Farm }, "NO WORK FOR THIS VEHICLE: press T to uncouple" },
        { "harvester, a ripe field", new HintState { Kind = DrivenKind.Harvester, TowedTool = 3, Capacity = 43f, Fields = [F("Field 1", 3, sown: true, ripe: true)] },
            "Field 1 is ripe: drive the harvester into it" },
        { "harvester in the ripe field", new HintState { Kind = DrivenKind.Harvester, TowedTool = 3, Capacity = 43f, OnField = F("Field 1", 3, sown: true, ripe: true) },
            "Press F to start the header" },
        { "harvester cutting", new HintState { Kind = DrivenKind.Harvester, ToolWorking = true, Capacity = 43f, OnField = F("Field 1", 3, sown: true, ripe: true) },
            "Cutting Field 1: drive over the crop" },
        { "harvester on a growing field", new HintState { Kind = DrivenKind.Harvester, Capacity = 43f, OnField = F("Field 1", 3, sown: true) },
            "Field 1 is growing: wait until it is ripe" },
        { "harvester full", new HintState { Kind = DrivenKind.Harvester, Load = 43f, Capacity = 43f }, "Tank full: a trailer under the pipe takes the load" },
        { "harvester with grain, nothing ripe", new HintState { Kind = DrivenKind.Harvester, Load = 12f, Capacity = 43f, Fields = Farm },
            "Unload: switch to the truck and park its trailer under the pipe" },
        { "harvester with nothing to do", new HintState { Kind = DrivenKind.Harvester, Capacity = 43f, Fields = Farm }, "NO WORK FOR THIS VEHICLE: nothing is ripe yet" },
        { "unloading", new HintState { Kind = DrivenKind.Truck, TowsCargoTrailer = true, Unloading = true, Capacity = 28f }, "Unloading: hold still under the pipe" },
        { "empty trailer, grain waiting", new HintState { Kind = DrivenKind.Truck, TowsCargoTrailer = true, Capacity = 28f, HarvesterHasLoad = true },
            "Park the trailer under the harvester's pipe" },
        { "empty trailer", new HintState { Kind = DrivenKind.Truck, TowsCargoTrailer = true, Capacity = 28f }, "The trailer is empty: the harvester fills it" },
        { "loaded trailer", new HintState { Kind = DrivenKind.Truck, TowsCargoTrailer = true, Load = 28f, Capacity = 28f }, "Drive to the SELL POINT to sell the load" },
        { "selling", new HintState { Kind = DrivenKind.Truck, TowsCargoTrailer = true, Selling = true, Load = 28f, Capacity = 28f },
            "Selling the load: wait on the sell point" },
        { "truck alone", new HintState { Kind = DrivenKind.Truck }, "Back up to a trailer (R reverses) and press T to couple" },
    };

    /// <summary>
    /// Compares inside Assert.True so that a failure names the situation along with both texts;
    /// Assert.Equal would report the texts alone. NextStep.Text runs again to build the message,
    /// which relies on it giving the same result for the same state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hint_for_the_driven_vehicle(string situation, HintState state, string expected)
        => Assert.True(expected == NextStep.Text(state), $"{situation}: expected \"{expected}\", got \"{NextStep.Text(state)}\"");

    /// <summary>
    /// A space goes between the letters and the number that follows: "Field12" becomes "Field 12",
    /// split before the whole number and not between its digits. Names that already have the space,
    /// have no number or are nothing but a number come back unchanged, so applying the label twice
    /// does no harm.
    /// </summary>
    [Theory]
    [InlineData("Field2", "Field 2")]
    [InlineData("Field12", "Field 12")]
    [InlineData("Field 3", "Field 3")]
    [InlineData("Farm", "Farm")]
    [InlineData("7", "7")]
    public void Field_names_read_as_on_the_sign(string name, string expected) => Assert.Equal(expected, NextStep.FieldLabel(name));
}
