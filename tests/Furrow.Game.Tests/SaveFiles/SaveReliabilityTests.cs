/*
 * Checks what a new run loads after a save was damaged or cut short by a kill. A test saves
 * through SaveFile or a field, steps the host when that save is meant to reach the disk, and then
 * calls KillAndRestart, which puts a new host on a copy of the data folder. Fields made before
 * that call belong to the disposed host, so they are built again with Field(). StorageFaults holds
 * its fault until Clear, so it is set just around the save that must fail.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Tests.Field;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.SaveFiles;

/// <summary>Damaged values in save files, and a field's two files cut apart by a kill.</summary>
[Trait("Category", "Reliability")]
public sealed class SaveReliabilityTests : IDisposable
{
    private readonly List<string> _folders = new();
    private EngineHost _host = new();

    public void Dispose()
    {
        // The host goes first because after a restart it runs on one of these folders. An
        // IOException is swallowed per folder, so one that is still in use does not keep the rest
        // from being deleted.
        _host.Dispose();
        foreach (var d in _folders) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>A new run on a copy of the files as they are on disk now, as after a kill: nothing pending is flushed.</summary>
    private void KillAndRestart()
    {
        // The copy is taken before Dispose, so whatever the old host may still write while closing
        // cannot reach the new run.
        var keep = FieldFixture.CopyOfFolder(_host.DataPath, _folders);
        _host.Dispose();
        _host = new EngineHost(dataPath: keep);
    }

    private Pamint Field(int stage = 0)
    {
        // Built at stage 0 by default, so a higher stage seen after a restart must have come from
        // the save.
        var f = FieldFixture.Build(_host, stage: stage);
        _host.Step();
        return f;
    }

    [Theory]
    [InlineData("Time GrowField1", float.NaN)]
    [InlineData("Time GrowField1", float.PositiveInfinity)]
    [InlineData("Time GrowField1", -3f)]
    [InlineData("Harvesting PercentageField1", float.NaN)]
    [InlineData("Harvesting PercentageField1", float.NegativeInfinity)]
    [InlineData("Harvesting PercentageField1", -1f)]
    public void A_field_amount_that_cannot_be_reads_as_the_default_with_one_warning(string key, float stored)
    {
        // A sound value next to the damaged one: stage 2 must survive, so one bad amount does not
        // throw away the whole file.
        SaveFile.Save("Terrain StageField1", 2, "Farm_Field1.es3");
        SaveFile.Save(key, stored, "Farm_Field1.es3");
        _host.Step();
        KillAndRestart();
        var f = Field();
        _host.RunFor(0.35f); // the plants (and the harvest share) load a moment later
        Assert.Equal(0f, f.currentTimeGrowing);
        Assert.Equal(0f, f.harvestingPercentage);
        Assert.Equal(2, f.stage);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key));
    }

    /// <summary>
    /// The fallback passed in is 7. A negative or non-finite load gives 7, while 0 stays 0: an
    /// empty tank is a real amount, not a missing one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 7f)]
    [InlineData(-0.5f, 7f)]
    [InlineData(float.PositiveInfinity, 7f)]
    [InlineData(12.5f, 12.5f)]
    [InlineData(0f, 0f)]
    public void A_tank_load_is_an_amount_too(float stored, float loaded)
    {
        SaveFile.Save("currentCapacityTrailer1", stored);
        Assert.Equal(loaded, SaveFile.LoadAmount("currentCapacityTrailer1", 7f));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_enum_value_no_member_has_reads_as_the_default_with_a_warning(int stored)
    {
        // The cast lets a number without a member into the file, as damage would.
        SaveFile.Save("Terrain PlantField1", (Pamint.TypeOfPlant)stored, "Farm_Field1.es3");
        Assert.Equal(Pamint.TypeOfPlant.corn, SaveFile.Load("Terrain PlantField1", Pamint.TypeOfPlant.corn, "Farm_Field1.es3"));
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Terrain PlantField1"));
        // Nothing was saved under "flags", so the default comes back. Class | Method is 4 + 64 =
        // 68, which no single member has, and it must still pass unchanged.
        Assert.Equal(AttributeTargets.Class | AttributeTargets.Method, SaveFile.Load("flags", AttributeTargets.Class | AttributeTargets.Method));
    }

    [Fact]
    public void A_kill_between_the_mask_and_the_field_file_keeps_the_older_pair()
    {
        var f = Field();
        FieldFixture.Paint(f, 1000);
        f.stage = 1;
        f.SaveTerrainData();
        _host.Step();

        // The next save writes the mask; the kill comes before the field file that follows it lands.
        var fieldFile = Path.Combine(_host.DataPath, "Farm_Field1.es3");
        // The fault hits the field file's path alone; the mask's write gets null and goes through,
        // leaving a new mask beside an old field file.
        StorageFaults.Write = p => p == fieldFile ? new IOException("killed") : null;
        FieldFixture.Paint(f, 3000);
        f.stage = 2;
        f.SaveTerrainData();
        StorageFaults.Clear();
        KillAndRestart();

        f = Field();
        // Both values must come from the first save. Stage 1 with 3000 pixels would be a mixed
        // pair.
        Assert.Equal(1, f.stage);
        Assert.Equal(1000, f.pixelPaint);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the older pair is kept"));

        // The pair that lands next still agrees after another cut-short save, and is read as it was written.
        FieldFixture.Paint(f, 2500);
        f.stage = 2;
        f.SaveTerrainData();
        _host.Step();
        // The path is worked out again because the restart moved DataPath to the copied folder.
        StorageFaults.Write = p => p == Path.Combine(_host.DataPath, "Farm_Field1.es3") ? new IOException("killed") : null;
        FieldFixture.Paint(f, 2600);
        f.stage = 3;
        f.SaveTerrainData();
        StorageFaults.Clear();
        KillAndRestart();
        f = Field();
        // The save of 2 and 2500 landed before the fault, so it wins over the cut-short 3 and
        // 2600.
        Assert.Equal((2, 2500), (f.stage, f.pixelPaint));

        FieldFixture.Paint(f, 2500);
        f.stage = 2;
        f.SaveTerrainData();
        _host.Step();
        KillAndRestart();
        f = Field();
        Assert.Equal((2, 2500), (f.stage, f.pixelPaint));
    }

    [Fact]
    public void A_reset_field_names_its_new_empty_mask()
    {
        var f = Field();
        FieldFixture.Paint(f, 1000);
        f.stage = 1;
        f.SaveTerrainData();
        _host.Step();
        f.ResetFarm();
        _host.Step();
        KillAndRestart();
        f = Field();
        // Falling back to the older mask would give 1000 pixels here instead of 0.
        Assert.Equal((1, 0), (f.stage, f.pixelPaint)); // a reset clears the mask and plants, not the stage
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("workedArea"));
    }
}
