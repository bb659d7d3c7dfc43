/*
 * Checks that a field's mask, stage, crop and plants survive saving, quitting and loading, and
 * that unusable stored values fall back to something playable. Field builds a field in the current
 * host and steps once so that its load has run; whatever a test wants found on disk must be there
 * before that call. After a save the tests step the host before they look at the files. A restart
 * is QuitAndRestart followed by Field: the host is replaced, so fields from before it must not be
 * used any more.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

public sealed class FieldSaveDataTests : IDisposable
{
    private readonly List<string> _folders = new();
    /// <summary>
    /// Not readonly, because QuitAndRestart replaces it; Dispose ends whichever host is current.
    /// </summary>
    private EngineHost _host;

    public FieldSaveDataTests()
    {
        _host = new EngineHost();
    }

    public void Dispose()
    {
        // The host goes first, since after a restart it runs on one of the folders deleted below.
        // An IOException is swallowed per folder, so one that can't be deleted neither fails the
        // test nor stops the loop.
        _host.Dispose();
        foreach (var d in _folders) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>Quits, keeps the run's files and starts a fresh run on a copy of them.</summary>
    private void QuitAndRestart()
    {
        // The order matters: quitting saves the field, as the restart tests rely on without
        // calling a save themselves, so the copy must come after it. It is taken before the old
        // host is disposed.
        _host.Quit();
        var keep = FieldFixture.CopyOfFolder(_host.DataPath, _folders);
        _host.Dispose();
        _host = new EngineHost(dataPath: keep);
    }

    /// <summary>
    /// stage is what the field starts with when nothing is stored. After a restart the tests leave
    /// it at 0, so a later stage can only have come from the file.
    /// </summary>
    private Pamint Field(string name = "Field1", int stage = 0, Action<Pamint>? configure = null)
    {
        var f = FieldFixture.Build(_host, name: name, stage: stage, configure: configure);
        _host.Step();
        return f;
    }

    /// <summary>
    /// Growth takes 30 s. With 25 s grown before the quit, the run after the restart lasts 30 - 25
    /// + 1 = 6 s, so a clock that began again at zero would leave the crop unripe and fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(15f)]
    [InlineData(25f)]
    public void A_crop_growing_at_quit_goes_on_growing_after_a_restart_from_where_it_stood(float grownFor)
    {
        var f = Field(stage: 2);
        // Reaching 90 % at stage 2 and refreshing the read texture completes the sowing. Growth
        // time is counted from the moment stage 3 shows, not from the painting.
        FieldFixture.Paint(f, FieldFixture.NinetyPercent);
        f.RefreshReadTexture();
        _host.RunUntil(() => f.stage == 3, 12f);
        _host.RunFor(grownFor);
        Assert.False(f.plantGrowed);

        QuitAndRestart();
        f = Field();
        Assert.True(f.plantPlanted);
        Assert.False(f.plantGrowed);
        // What was left of the 30 s, and a little for the load.
        _host.RunFor(30f - grownFor + 1f);
        Assert.True(f.plantGrowed);
        Assert.Equal(6, FieldFixture.Plants(f).Count);
        Assert.All(FieldFixture.Plants(f), p => Assert.True(p.isReadyToCollect));
    }

    [Fact]
    public void A_half_harvested_field_comes_back_after_quit_and_restart()
    {
        var f = Field(stage: 2);
        FieldFixture.Paint(f, FieldFixture.NinetyPercent);
        f.RefreshReadTexture();
        _host.RunFor(31f);
        var plants = FieldFixture.Plants(f);
        Assert.Equal(6, plants.Count);
        // Harvests three of the six plants by hand: stage 3 is the collected look, and the harvest
        // counter has to go up by one for each plant.
        for (int i = 0; i < 3; i++)
        {
            plants[i].ChangeStage(3);
            f.harvestingPercentage += 1f;
        }
        // Stage 3 works on a cleared mask, so these 4321 texels are the only red in it, and the
        // exact count must come back after the restart.
        FieldFixture.Paint(f, 4321);

        QuitAndRestart();
        f = Field();
        Assert.Equal(3, f.stage);
        Assert.True(f.plantPlanted);
        Assert.True(f.plantGrowed);
        Assert.Equal(3, f.requiredPlug);
        Assert.Equal(4321, f.pixelPaint);
        // Plants are not there straight after the load; they appear within the next 0.3 s of
        // running.
        Assert.Empty(FieldFixture.Plants(f));

        _host.RunFor(0.3f);
        plants = FieldFixture.Plants(f);
        Assert.Equal(6, plants.Count);
        // The stage is restored plant by plant in list order: the three harvested ones are at 3
        // and no longer collectable, the rest are at 2 and ready.
        Assert.Equal(new[] { 3, 3, 3, 2, 2, 2 }, plants.Select(p => p.stage));
        Assert.Equal(new[] { false, false, false, true, true, true }, plants.Select(p => p.isReadyToCollect));
        Assert.All(plants, p => Assert.Equal(PlantManager.PlantType.wheat, p.plantType));
        // Three of six plants harvested is 50 %.
        Assert.Equal(50f, f.workingDone);
    }

    /// <summary>
    /// Plants are created a short while after the load. With the time scale at 0 a wait in scaled
    /// time would never end, so that delay has to run on unscaled time.
    /// </summary>
    [Fact]
    public void Plant_load_also_completes_while_the_game_is_paused()
    {
        var f = Field(stage: 3, configure: p => { p.plantPlanted = true; p.plantGrowed = true; });
        f.GetComponent<CreatePlants>()!.CreateGrid(1);
        QuitAndRestart();
        // Set after the new host exists and before the field is built, so the whole load runs
        // paused.
        Time.timeScale = 0f;
        f = Field();
        _host.RunFor(0.35f);
        Assert.Equal(6, FieldFixture.Plants(f).Count);
        Assert.All(FieldFixture.Plants(f), p => Assert.Equal(PlantManager.PlantType.corn, p.plantType));
    }

    /// <summary>
    /// Pins the key names, which existing save files depend on: changing one makes its stored value
    /// unreadable. The fallback passed to each Load differs from the expected value, so a missing
    /// key fails the test instead of passing by chance.
    /// </summary>
    [Fact]
    public void Saving_writes_every_key_under_the_field_name()
    {
        var f = Field(name: "Field2", stage: 3, configure: p =>
        {
            p.typeOfPlant = Pamint.TypeOfPlant.sunflower;
            p.plantPlanted = true;
            p.plantSelected = true;
        });
        f.GetComponent<CreatePlants>()!.CreateGrid(2);
        f.harvestingPercentage = 2f;
        // The growth clock runs while the crop grows: set where it stands at the save.
        f.currentTimeGrowing = 4.5f;
        f.SaveTerrainData();
        _host.Step();

        const string file = "Farm_Field2.es3";
        Assert.True(SaveFile.FileExists("Field2workedArea.png"));
        Assert.Equal(3, SaveFile.Load("Terrain StageField2", -1, file));
        Assert.Equal(Pamint.TypeOfPlant.sunflower, SaveFile.Load("Terrain PlantField2", Pamint.TypeOfPlant.wheat, file));
        Assert.True(SaveFile.Load("Planted PlantField2", false, file));
        Assert.False(SaveFile.Load("Growed PlantField2", true, file));
        Assert.Equal(4.5f, SaveFile.Load("Time GrowField2", 0f, file));
        Assert.Equal(2f, SaveFile.Load("Harvesting PercentageField2", 0f, file));
        Assert.True(SaveFile.Load("PlantSelectedField2", false, file));
        // Plant keys carry a zero-based suffix, so _5 is the last of six. The same names without a
        // suffix, and the List key, hold the count.
        Assert.Equal(2, SaveFile.Load("Farm_Field2Plants Index_5", -1, file));
        Assert.Equal(0, SaveFile.Load("Farm_Field2Plants Stage_5", -1, file));
        Assert.Equal(6, SaveFile.Load("Farm_Field2Plants List", -1, file));
        Assert.Equal(6, SaveFile.Load("Farm_Field2Plants Index", -1, file));
        Assert.Equal(6, SaveFile.Load("Farm_Field2Plants Stage", -1, file));
    }

    /// <summary>
    /// The grid and the save come first so that plant keys and red texels exist on disk; otherwise
    /// their absence after the reset would prove nothing.
    /// </summary>
    [Fact]
    public void Reset_writes_an_empty_image_and_a_fresh_file_that_keeps_the_stage()
    {
        var f = Field(stage: 1);
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        FieldFixture.Paint(f, 100_000);
        f.SaveTerrainData();
        _host.Step();

        f.ResetFarm();
        _host.Step();

        Assert.Equal(1, SaveFile.Load("Terrain StageField1", -1, "Farm_Field1.es3"));
        Assert.False(SaveFile.KeyExists("Farm_Field1Plants Index_0", "Farm_Field1.es3"));
        Assert.False(SaveFile.KeyExists("Farm_Field1Plants List", "Farm_Field1.es3"));
        Assert.Equal(0, RedInSavedImage("Field1workedArea.png"));
        Assert.Equal(0, f.referencePoint!.childCount);
        // The material must show the mask the field uses after the reset, or new paint would not
        // be visible.
        Assert.Same(f._splatMap, f.material!.GetTexture("_Splat"));
        Assert.Equal(1, f.requiredPlug);
        Assert.False(f.plantSelected);
    }

    /// <summary>
    /// The write counter is static, so it is compared with a reading taken just before. Going from
    /// 2000 to 2001 red texels changes a single texel, and that is enough for the image to be
    /// written again.
    /// </summary>
    [Fact]
    public void Saving_an_unchanged_field_again_writes_no_file()
    {
        var f = Field();
        f.GetComponent<CreatePlants>()!.CreateGrid(0);
        FieldFixture.Paint(f, 2000);
        f.SaveTerrainData();
        _host.Step();

        long writes = AtomicFile.WriteCount;
        f.SaveTerrainData();
        _host.Step();
        Assert.Equal(writes, AtomicFile.WriteCount);

        // A changed mask: the image, then the field file that names it.
        FieldFixture.Paint(f, 2001);
        f.SaveTerrainData();
        _host.Step();
        Assert.Equal(writes + 2, AtomicFile.WriteCount);
    }

    /// <summary>
    /// Counts from the file on disk, not from the field's mask. Loading replaces the 4 × 4 size,
    /// which could not hold counts such as 3000.
    /// </summary>
    private int RedInSavedImage(string file)
    {
        var image = new Texture2D(4, 4, TextureFormat.RGB24);
        Assert.True(image.LoadImage(File.ReadAllBytes(Path.Combine(_host.DataPath, file))));
        return Pamint.CountPureRed(image);
    }

    /// <summary>
    /// The mask does not change between the failed save and the next one. The field must therefore
    /// not take the failed image as saved, or the check for unchanged data would skip the retry.
    /// </summary>
    [Fact]
    public void A_failed_image_write_is_tried_again_at_the_next_save()
    {
        var f = Field();
        FieldFixture.Paint(f, 2000);
        f.SaveTerrainData();
        _host.Step();

        // The disk is full: the save fails and keeps the old image.
        var image = Path.Combine(_host.DataPath, "Field1workedArea.png");
        // Only the image path fails; null lets other writes through.
        Furrow.Engine.Testing.StorageFaults.Write = p => p == image ? new IOException("No space left on device") : null;
        FieldFixture.Paint(f, 3000);
        f.SaveTerrainData();
        _host.Step();
        Assert.Equal(2000, RedInSavedImage("Field1workedArea.png"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Field1workedArea.png"));

        Furrow.Engine.Testing.StorageFaults.Clear();
        f.SaveTerrainData();
        _host.Step();
        Assert.Equal(3000, RedInSavedImage("Field1workedArea.png"));
    }

    /// <summary>
    /// Both fields use the same two file names. After the second has saved, the first must write
    /// again although its own mask is unchanged, so comparing with its own last save is not enough.
    /// </summary>
    [Fact]
    public void Two_fields_named_alike_share_their_files_and_the_last_save_wins()
    {
        var a = Field();
        var b = Field();
        FieldFixture.Paint(a, 1000);
        a.stage = 1;
        FieldFixture.Paint(b, 5000);
        b.stage = 2;
        a.SaveTerrainData();
        b.SaveTerrainData();
        _host.Step();
        Assert.Equal(5000, RedInSavedImage("Field1workedArea.png"));

        // Nothing changed on the first field since its last save, but the shared image is no longer its own.
        a.SaveTerrainData();
        _host.Step();
        Assert.Equal(1000, RedInSavedImage("Field1workedArea.png"));
        Assert.Equal(1, SaveFile.Load("Terrain StageField1", -1, "Farm_Field1.es3"));
    }

    /// <summary>
    /// Calls both operations on a field with unlocked false; neither may leave a file behind.
    /// </summary>
    [Fact]
    public void A_locked_field_neither_saves_nor_resets()
    {
        var f = Field(configure: p => p.unlocked = false);
        f.SaveTerrainData();
        f.ResetFarm();
        _host.Step();
        Assert.False(SaveFile.FileExists("Farm_Field1.es3"));
        Assert.False(SaveFile.FileExists("Field1workedArea.png"));
    }

    /// <summary>
    /// 4 is the first value past the range and -2 lies below it. The field is built with stage 2,
    /// so the 0 comes from the range check and not from the field's own value.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    [InlineData(-2)]
    public void A_stored_stage_outside_0_to_3_reads_as_0_with_one_warning(int stored)
    {
        SaveFile.Save("Terrain StageField1", stored, "Farm_Field1.es3");
        _host.Step();
        var f = Field(stage: 2);
        Assert.Equal(0, f.stage);
        Assert.Equal(0, f.requiredPlug);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Field1"));
    }

    /// <summary>
    /// 9 becomes 3, -4 becomes 0 and 2 stays. Plants 3 to 5 have no stored stage and start at 0.
    /// Two values are out of range, yet one warning covers the field.
    /// </summary>
    [Fact]
    public void Plant_stages_outside_0_to_3_are_clamped_and_reported_once()
    {
        const string file = "Farm_Field1.es3";
        SaveFile.Save("Terrain StageField1", 3, file);
        for (int i = 0; i < 6; i++) SaveFile.Save("Farm_Field1Plants Index_" + i, 0, file);
        SaveFile.Save("Farm_Field1Plants Stage_0", 9, file);
        SaveFile.Save("Farm_Field1Plants Stage_1", -4, file);
        SaveFile.Save("Farm_Field1Plants Stage_2", 2, file);
        _host.Step();

        var f = Field();
        _host.RunFor(0.35f);
        var plants = FieldFixture.Plants(f);
        Assert.Equal(new[] { 3, 0, 2, 0, 0, 0 }, plants.Select(p => p.stage));
        // A plant clamped to stage 3 counts as collected, like one saved at that stage.
        Assert.True(plants[0].collected);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Field1"));
    }

    public static IEnumerable<object[]> UnusableImages()
    {
        // Seven bytes are too few for a whole image, so decoding fails.
        yield return new object[] { new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 } };
        // A whole, all-red PNG of another size: stretched into the mask it would read as worked.
        var small = new Texture2D(16, 16, TextureFormat.RGB24);
        small.Fill(new Color32(255, 0, 0, 255));
        yield return new object[] { small.EncodeToPNG() };
    }

    [Theory]
    [MemberData(nameof(UnusableImages))]
    public void An_unreadable_image_leaves_the_mask_empty_and_the_field_loads(byte[] image)
    {
        // Written straight to the data folder, past the save code, before the field is built and
        // loads it.
        File.WriteAllBytes(Path.Combine(_host.DataPath, "Field1workedArea.png"), image);
        SaveFile.Save("Terrain StageField1", 1, "Farm_Field1.es3");
        _host.Step();
        var f = Field();
        Assert.Equal(1, f.stage);
        Assert.Equal(0, f.pixelPaint);
        // The mask keeps its full size, so neither image has replaced it or shrunk the total that
        // percentages are taken from.
        Assert.Equal(FieldFixture.Mask, f.pixelCount);
    }

    /// <summary>
    /// Text is stored where a number belongs and a number where a bool belongs. Unlike a stage out
    /// of range, which reads as 0, a value of the wrong type leaves the field's own stage 1 in
    /// place. Each bad key gets its own warning.
    /// </summary>
    [Fact]
    public void A_wrong_type_value_loads_as_the_default()
    {
        SaveFile.Save("Terrain StageField1", "three", "Farm_Field1.es3");
        SaveFile.Save("Planted PlantField1", 5, "Farm_Field1.es3");
        _host.Step();
        var f = Field(stage: 1);
        Assert.Equal(1, f.stage);
        Assert.False(f.plantPlanted);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Terrain StageField1"));
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Planted PlantField1"));
    }
}
