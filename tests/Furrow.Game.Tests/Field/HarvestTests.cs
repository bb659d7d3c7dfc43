/*
 * Drives a header through a grid of plants and checks what reaches the tank, the field's harvest
 * count and the plants themselves. Ripe must run first, because it fills the field, header and
 * tank members that Cut and the assertions read. A test then starts the header, or leaves it off,
 * and calls Cut, so harvesting is triggered by physics contact and not by a direct call.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;
using static Furrow.Game.Tests.Field.FieldWorkFixture;

namespace Furrow.Game.Tests.Field;

/// <summary>A header cutting through the plant grid of a ripe field into the driven harvester's tank.</summary>
public sealed class HarvestTests : IDisposable
{
    private readonly EngineHost _host = new(developmentBuild: false);
    private Pamint _field = null!;
    private DrawTracks _header = null!;
    private FillAmount _tank = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// CreateGrid(1) picks the second template, corn, which is why the tank later reports "corn".
    /// The plants are forced to the wanted stage instead of being grown.
    /// </summary>
    private List<PlantManager> Ripe(int plantStage = PlantManager.Ripe, int headerId = 3)
    {
        (_field, _header, _tank) = _host.Build(() => (
            FieldWorkFixture.Field(3, configure: f => f.plantTemplates = new Prefab?[] { CuttablePlant(0, PlantManager.PlantType.wheat), CuttablePlant(1, PlantManager.PlantType.corn) }),
            Tool("Header", headerId, Centre + new Vector3(0f, 0f, -15f), tag: "Trailer"),
            Harvester()));
        _host.RunFor(0.5f);
        _field.GetComponent<CreatePlants>()!.CreateGrid(1);
        var plants = FieldFixture.Plants(_field);
        foreach (var p in plants) p.ChangeStage(plantStage);
        _host.Step();
        return plants;
    }

    private void Cut(PlantManager plant)
    {
        // Placing the header 3 m away first makes the second move a fresh arrival, even when the
        // same plant is cut twice.
        MoveTo(_host, _header, plant.transform.position + new Vector3(0f, 0f, 3f));
        MoveTo(_host, _header, plant.transform.position);
    }

    [Fact]
    public void A_working_header_cuts_a_ripe_plant_into_the_driven_tank_once()
    {
        var plants = Ripe();
        _header.BeginWorking();
        Cut(plants[0]);

        Assert.Equal(PlantManager.Harvested, plants[0].stage);
        Assert.True(plants[0].transform.GetChild(3).gameObject.activeSelf);
        Assert.True(plants[0].collected);
        Assert.Equal(1f, _field.harvestingPercentage);
        Assert.Equal(1f, _tank.currentCapacity);
        Assert.Equal("corn", _tank.recolta);

        Cut(plants[0]);
        Assert.Equal(1f, _tank.currentCapacity);
        Assert.Equal(1f, _field.harvestingPercentage);
    }

    /// <summary>
    /// Each row breaks one condition: plant stage 1 instead of 2, header id 2 instead of 3, work
    /// never begun, or a tank already holding 43.
    /// </summary>
    [Theory]
    [InlineData("unripe", 1, 3, true, 0f)]
    [InlineData("wrong id", 2, 2, true, 0f)]
    [InlineData("switched off", 2, 3, false, 0f)]
    [InlineData("full tank", 2, 3, true, 43f)]
    public void Nothing_is_cut(string why, int plantStage, int headerId, bool switchedOn, float load)
    {
        var plants = Ripe(plantStage, headerId);
        _tank.currentCapacity = load;
        if (switchedOn) _header.BeginWorking();
        Cut(plants[0]);

        Assert.True(plants[0].stage == plantStage, why);
        Assert.Equal(load, _tank.currentCapacity);
        Assert.Equal(0f, _field.harvestingPercentage);
        // Only the row with a load expects the message; the other refusals must stay silent about
        // the tank.
        Assert.Equal(load > 0f, _host.Log.Contains("Trailer is full"));
    }

    [Fact]
    public void The_last_plant_returns_the_field_to_stage_0_and_still_pays_its_unit()
    {
        var plants = Ripe();
        _header.BeginWorking();
        foreach (var p in plants) Cut(p);
        _host.Step();

        Assert.Equal(plants.Count, (int)_tank.currentCapacity);
        Assert.Equal(0, _field.stage);
        Assert.Equal(0, _field.requiredPlug);
        Assert.All(plants, p => Assert.False(p.IsAlive()));
    }
}
