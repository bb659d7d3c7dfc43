/*
 * Exercises a field's life cycle: painted mask, stage change, planting, growth, harvest and the
 * return to stage 0. Most tests build a field with the Field helper, paint red texels into its
 * mask and call RefreshReadTexture, which counts them and may advance the stage. Growth and the
 * periodic read-back are driven by running the host's clock instead. Plants come from CreateGrid,
 * from the growth chain or from a developer key, and are looked up through the fixture.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Navigation;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

public sealed class PamintTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs one step after the build, so a test starts with a field that has been through a frame.
    /// The default grid of 2 columns and 3 rows gives 6 plants.
    /// </summary>
    private Pamint Field(int stage = 0, bool unlocked = true, int column = 2, int rows = 3, Action<Pamint>? configure = null)
    {
        var f = FieldFixture.Build(_host, stage: stage, unlocked: unlocked, column: column, rows: rows, configure: configure);
        _host.Step();
        return f;
    }

    /// <summary>
    /// The mask has 1024 × 1024 = 1,048,576 texels and 90 percent of that is 943,718.4, so 943,719
    /// is the first whole count to reach the threshold. One texel fewer must leave the stage alone.
    /// </summary>
    [Theory]
    [InlineData(FieldFixture.NinetyPercent - 1, 0)]
    [InlineData(FieldFixture.NinetyPercent, 1)]
    [InlineData(FieldFixture.Mask, 1)]
    public void Ninety_percent_is_943719_red_texels(int red, int stageAfter)
    {
        var f = Field();
        FieldFixture.Paint(f, red);
        f.RefreshReadTexture();
        Assert.Equal(stageAfter, f.stage);
        Assert.Equal(stageAfter, f.requiredPlug);
        if (stageAfter == 0)
        {
            Assert.Equal(red, f.pixelPaint);
            Assert.Equal(FieldFixture.Mask, f.pixelCount);
            Assert.True(f.percentageDone < 90f);
        }
        else
        {
            // The stage change resets the mask, and the reload reads it back empty.
            Assert.Equal(0, f.pixelPaint);
            Assert.Equal(0f, f.percentageDone);
            Assert.False(f.working);
        }
    }

    [Fact]
    public void Only_pure_red_counts_as_worked()
    {
        var f = Field();
        // A green value of 0.01 is about 2.55 on the byte scale, so it survives the conversion and
        // disqualifies the texel. Only the 10 × 1 strip painted next is pure red.
        f._splatMap!.Fill(new RectInt(0, 0, 1024, 1024), new Color(1f, 0.01f, 0f, 1f));
        f._splatMap.Fill(new RectInt(0, 0, 10, 1), new Color(1f, 0f, 0f, 1f));
        f.RefreshReadTexture();
        Assert.Equal(10, f.pixelPaint);
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 0, false)]
    public void A_90_percent_pass_moves_to_the_next_stage_and_wraps_after_3(int from, int to, bool planted)
    {
        // The flags start set for stage 3 only, so that wrapping to 0 has something to clear.
        var f = Field(stage: from, configure: p => { p.plantPlanted = from == 3; p.plantGrowed = from == 3; });
        FieldFixture.Paint(f, FieldFixture.NinetyPercent);
        f.RefreshReadTexture();
        Assert.Equal(to, f.stage);
        Assert.Equal(to, f.requiredPlug);
        Assert.Equal(planted, f.plantPlanted);
        if (from == 3) Assert.False(f.plantGrowed);
        Assert.True(f.canContinue);
        Assert.Equal(0, f.pixelPaint);
    }

    [Fact]
    public void Sown_crop_appears_at_10s_changes_look_at_20s_and_is_ripe_at_30s_of_game_time()
    {
        var f = Field(stage: 2, column: 4, rows: 5);
        FieldFixture.Paint(f, FieldFixture.NinetyPercent);
        f.RefreshReadTexture();
        Assert.True(f.plantPlanted);
        Assert.Equal(3, f.stage);

        // The checks sit just either side of each mark: 9.9 s shows no plants yet, 10.1 s shows
        // them, and the later runs of 10 s end at 20.1 s and 30.1 s.
        _host.RunFor(9.9f);
        Assert.Empty(FieldFixture.Plants(f));
        _host.RunFor(0.2f);
        var plants = FieldFixture.Plants(f);
        Assert.Equal(20, plants.Count);
        Assert.Equal(20f, f.maxPlants);
        Assert.All(plants, p => Assert.Equal(0, p.stage));

        // Pause: the chain stands still.
        Time.timeScale = 0f;
        // These 60 seconds would cover the whole growth chain if it ran on unscaled time.
        _host.RunFor(60f);
        Assert.All(plants, p => Assert.Equal(0, p.stage));
        Time.timeScale = 1f;

        _host.RunFor(10f);
        Assert.All(plants, p => Assert.Equal(1, p.stage));
        Assert.False(f.plantGrowed);
        _host.RunFor(10f);
        Assert.All(plants, p => { Assert.Equal(2, p.stage); Assert.True(p.isReadyToCollect); });
        Assert.True(f.plantGrowed);
        Assert.Equal(3, f.stage);
    }

    [Fact]
    public void Grid_is_laid_out_column_by_column_from_the_template_placement()
    {
        var f = Field(column: 4, rows: 5);
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        var plants = f.GetComponent<CreatePlants>()!.plants;
        Assert.Equal(20, plants.Count);
        // The offset is the template's own placement relative to the reference point, and the grid
        // has to keep it.
        var origin = f.referencePoint!.position + new Vector3(1f, 0f, 2f);
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 5; r++)
            {
                // Plants are listed column by column with 5 rows each and stand 5 m apart. Column
                // 2, row 3 is therefore index 13, at (10, 15) from the origin.
                var p = plants[c * 5 + r].transform.position - origin;
                Assert.Equal(c * 5f, p.X, 4);
                Assert.Equal(r * 5f, p.Z, 4);
            }
        Assert.Equal(20, _host.Log.Count("new plant"));
    }

    [Fact]
    public void CreateGrid_of_sunflowers_counts_its_plants()
    {
        var f = Field(column: 3, rows: 2);
        f.GetComponent<CreatePlants>()!.CreateGrid(2);
        var plants = FieldFixture.Plants(f);
        Assert.Equal(6, plants.Count);
        Assert.All(plants, p => Assert.Equal(PlantManager.PlantType.sunflower, p.plantType));
        Assert.Equal(6f, f.maxPlants);
        Assert.All(plants, p => Assert.Same(f, p.farm));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    public void A_plant_shows_exactly_the_look_of_its_stage(int stage, bool ripe, bool harvested)
    {
        var f = Field(column: 1, rows: 1);
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        var plant = FieldFixture.Plants(f).Single();
        // Stage 1 is entered from 2 and stage 0 from 3, so the ready and collected flags raised by
        // those stages have to be cleared again.
        plant.ChangeStage(3 - stage); // from another look, so every child has to change
        plant.ChangeStage(stage);
        var shown = Enumerable.Range(0, 4).Where(i => plant.transform.GetChild(i).gameObject.activeSelf);
        Assert.Equal(new[] { stage }, shown);
        Assert.Equal(ripe, plant.isReadyToCollect);
        Assert.Equal(harvested, plant.collected);
        Assert.Equal(stage, plant.stage);
    }

    [Fact]
    public void A_stage_past_the_looks_hides_them_all_and_keeps_the_flags()
    {
        var f = Field(column: 1, rows: 1);
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        var plant = FieldFixture.Plants(f).Single();
        plant.ChangeStage(2);
        // The looks are children 0 to 3, so 5 matches none of them. The ready flag left by stage 2
        // must survive the call.
        plant.ChangeStage(5);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(plant.transform.GetChild(i).gameObject.activeSelf));
        Assert.True(plant.isReadyToCollect);
        Assert.False(plant.collected);
    }

    [Fact]
    public void An_oat_crop_ripens_with_nothing_to_harvest_and_only_a_pass_of_tool_3_brings_it_back()
    {
        var f = Field(stage: 2, configure: p => p.typeOfPlant = Pamint.TypeOfPlant.oat);
        FieldFixture.Paint(f, FieldFixture.NinetyPercent);
        f.RefreshReadTexture();
        // 31 s covers all three growth steps of 10 s, yet no plant object appears for oat.
        _host.RunFor(31f);
        Assert.Equal(3, f.stage);
        Assert.True(f.plantGrowed);
        Assert.Equal(0, f.referencePoint!.childCount);

        // With no plants in the grid, the harvest check must not take the field as finished; only
        // the painted pass below moves it on.
        f.CheckHarvesting();
        Assert.Equal(3, f.stage);

        f._splatMap!.Fill(new RectInt(0, 0, 1024, 1024), new Color(1f, 0f, 0f, 1f));
        f.RefreshReadTexture();
        Assert.Equal(0, f.stage);
    }

    [Fact]
    public void Harvesting_the_last_plant_starts_over_with_an_empty_mask_and_no_plants()
    {
        var f = Field(stage: 3, configure: p => { p.plantPlanted = true; p.plantGrowed = true; });
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        // The painted texels make the later check for an empty mask meaningful.
        FieldFixture.Paint(f, 1000);
        foreach (var p in FieldFixture.Plants(f))
        {
            // The loop does by hand what a harvest does for each plant: change its look, count it,
            // update the share and let the field check it. With 6 plants the share rises by about
            // 16.7 and reaches 100 on the last one.
            p.ChangeStage(3);
            f.harvestingPercentage += 1f;
            f.workingDone = f.harvestingPercentage / f.maxPlants * 100f;
            f.CheckHarvesting();
        }
        _host.RunFor(0.5f);
        Assert.Equal(0, f.stage);
        Assert.False(f.plantPlanted);
        Assert.False(f.plantGrowed);
        Assert.Equal(0, f.referencePoint!.childCount);
        Assert.Empty(f.GetComponent<CreatePlants>()!.plants);
        Assert.Equal(0, f.pixelPaint);
        Assert.Equal(0f, f.maxPlants);
    }

    [Fact]
    public void The_read_back_clock_runs_on_game_time_only_while_worked()
    {
        var f = Field();
        FieldFixture.Paint(f, 5000);
        f.working = true;
        f.RefreshReadTexture();
        // This paint goes unread until the clock fires, so pixelPaint staying at 5000 shows that
        // no read-back has happened.
        FieldFixture.Paint(f, 6000);
        Time.timeScale = 0f;
        _host.RunFor(30f);
        Assert.Equal(5000, f.pixelPaint);
        Time.timeScale = 1f;
        _host.RunFor(9.9f);
        Assert.Equal(5000, f.pixelPaint);
        _host.RunFor(0.2f);
        Assert.Equal(6000, f.pixelPaint);
        // After 10.1 s of game time the timer is back just under 10, as a countdown restarted at
        // 10 would be.
        Assert.InRange(f.timer, 9.5f, 10f);
    }

    /// <summary>
    /// Unlocked rows expect the icon at stage + 1, and the locked stage 1 row expects icon 0, while
    /// stage 3 expects icon 4 even when locked. A ground of -1 means that no ground texture is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 0, 1)]
    [InlineData(1, true, 2, 1, 2)]
    [InlineData(2, true, 3, 2, 1)]
    [InlineData(1, false, 0, 1, 2)]
    [InlineData(3, false, 4, -1, -1)]
    public void Stage_looks_set_the_marker_icon_and_ground_textures(int stage, bool unlocked, int icon, int ground, int newGround)
    {
        var f = Field(stage: stage, unlocked: unlocked);
        Assert.Same(f.stageSprites[icon], f.gpsObject!.GetComponent<MapMarker>()!.icon);
        if (ground >= 0)
        {
            Assert.Same(f.stagesImage[ground], f.material!.GetTexture("_GroundTex"));
            Assert.Same(f.stagesImage[newGround], f.material.GetTexture("_NewGroundTex"));
        }
        else
        {
            Assert.Null(f.material!.GetTexture("_GroundTex"));
        }
        Assert.Same(f._splatMap, f.material.GetTexture("_Splat"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void On_a_first_run_each_unlocked_field_counts_as_a_land(bool unlocked, int lands)
    {
        Field(unlocked: unlocked);
        Assert.Equal(lands, GameCurrencyManager.Lands);
    }

    [Fact]
    public void Once_the_lands_were_saved_a_field_no_longer_counts_itself()
    {
        // Both the saved key and the counter are set before the field is built, because the field
        // decides while starting up whether to count itself.
        PlayerPrefs.SetInt("Total Lands", 4);
        GameCurrencyManager.Lands = 4;
        Field();
        Assert.Equal(4, GameCurrencyManager.Lands);
    }

    [Fact]
    public void Developer_keys_work_only_in_development_builds()
    {
        var f = Field();
        _host.TapKey(KeyCode.N);
        Assert.Equal(6, FieldFixture.Plants(f).Count);

        // The first tap has already made 6 plants, so an unchanged count shows that the second tap
        // did nothing.
        Debug.isDebugBuild = false;
        _host.TapKey(KeyCode.N);
        Assert.Equal(6, FieldFixture.Plants(f).Count);
    }
}
