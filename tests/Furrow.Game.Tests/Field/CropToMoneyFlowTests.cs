using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.Util;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Game.Progress;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

/// <summary>
/// One crop cycle on a small farm scene, then a quit and a second run on the same data: the field worked through
/// its mask on the read-back clock, the crop grown in game time, half of it cut into the harvester's tank, a trailer
/// sold, and everything back after the restart.
/// </summary>
public sealed class CropToMoneyFlowTests : IDisposable
{
    private readonly string _firstRun = Path.Combine(Path.GetTempPath(), "furrow-flow-" + Guid.NewGuid().ToString("N"));
    private readonly string _secondRun = Path.Combine(Path.GetTempPath(), "furrow-flow-" + Guid.NewGuid().ToString("N"));
    private EngineHost _host;

    public CropToMoneyFlowTests()
    {
        _host = Start(_firstRun);
    }

    public void Dispose()
    {
        _host.Dispose();
        foreach (var d in new[] { _firstRun, _secondRun })
            try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
    }

    private static EngineHost Start(string dataPath)
    {
        var host = new EngineHost(dataPath: dataPath);
        ProgressContent.Register();
        host.RegisterScene("Farm", FarmScene);
        host.LoadScene("Farm");
        return host;
    }

    private static IEnumerable<float> FarmScene()
    {
        FieldFixture.Create(stage: 2);
        Tank("Combine1", trailer: false);
        Tank("Trailer1", trailer: true);
        var hud = new GameObject("readout").AddComponent<PercentageOfCa>();
        hud.precentageText = new GameObject("text").AddComponent<Text>();
        hud.workSlider = new GameObject("slider").AddComponent<Slider>();
        yield return 1f;
    }

    private static void Tank(string name, bool trailer)
    {
        var go = new GameObject(name);
        var t = go.AddComponent<FillAmount>();
        t.remorca = trailer;
        foreach (var model in new[] { "hays", "logs", "pamant" })
        {
            var m = new GameObject(model);
            m.transform.SetParent(go.transform);
            m.SetActive(false);
        }
        t.hays = go.transform.GetChild(0).gameObject;
        t.logs = go.transform.GetChild(1).gameObject;
        t.pamant = go.transform.GetChild(2).gameObject;
        t.animator = go.AddComponent<Animator>();
        t.unloadParticles = go.AddComponent<ParticleSystem>();
    }

    private static Pamint Field() => EngineObject.FindObjectOfType<Pamint>()!;
    private static FillAmount TankNamed(string name) => GameObject.Find(name)!.GetComponent<FillAmount>()!;
    private static string Readout() => PercentageOfCa.Instance!.precentageText!.text;

    /// <summary>Quits, carries the run's files over to a fresh folder (a host deletes its own at the end) and starts again there.</summary>
    private void QuitAndRestart()
    {
        _host.Quit();
        Directory.CreateDirectory(_secondRun);
        foreach (var file in Directory.GetFiles(_firstRun))
            if (!file.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(file, Path.Combine(_secondRun, Path.GetFileName(file)));
        _host.Dispose();
        _host = Start(_secondRun);
    }

    [Fact]
    public void A_crop_is_worked_grown_cut_and_sold_and_the_farm_comes_back_after_a_restart()
    {
        var field = Field();
        _host.RunFor(0.5f);
        Assert.Equal(1, GameCurrencyManager.Lands); // first run: the unlocked field counts itself

        // A seeder works the field: the mask fills while the field reads it back every 10 s of game time.
        field.working = true;
        field.RefreshReadTexture();
        Assert.Equal("Farm progress: 0 %", Readout());
        FieldFixture.Paint(field, 300_000);
        _host.RunFor(5f);
        FieldFixture.Paint(field, 471_860);
        _host.RunFor(5.1f);
        Assert.Equal("Farm progress: 45 %", Readout());
        Assert.Equal(2, field.stage);
        FieldFixture.Paint(field, FieldFixture.NinetyPercent);
        _host.RunFor(10f);
        Assert.Equal(3, field.stage);
        Assert.Equal(3, field.requiredPlug);
        Assert.True(field.plantPlanted);
        Assert.False(field.working);
        Assert.Equal(0, field.pixelPaint);

        // A pause holds the growth; 30 s of game time after sowing the crop is ripe.
        Time.timeScale = 0f;
        _host.RunFor(20f);
        Assert.Empty(FieldFixture.Plants(field));
        Time.timeScale = 1f;
        _host.RunFor(30.5f);
        var plants = FieldFixture.Plants(field);
        Assert.Equal(6, plants.Count);
        Assert.All(plants, p => Assert.True(p.isReadyToCollect));
        Assert.True(field.plantGrowed);

        // The harvester cuts half of the plants into its tank, one unit each, as the cutting tool does.
        var combine = TankNamed("Combine1");
        for (int i = 0; i < 3; i++)
        {
            plants[i].ChangeStage(PlantManager.Harvested);
            field.harvestingPercentage += 1f;
            field.workingDone = field.harvestingPercentage / field.maxPlants * 100f;
            combine.currentCapacity += 1f;
            combine.recolta = plants[i].plantType.ToString();
            field.CheckHarvesting();
        }
        Assert.Equal(3, field.stage);
        // The harvester also scratches the ground a little before it leaves the field.
        FieldFixture.Paint(field, 1234);
        field.SaveTerrainData();

        // A full trailer sells for the flat sum.
        var trailer = TankNamed("Trailer1");
        trailer.currentCapacity = 28f;
        trailer.recolta = "wheat";
        trailer.Unload();
        _host.RunFor(5.1f);
        Assert.Equal(5000, GameCurrencyManager.Money);

        QuitAndRestart();

        Assert.Equal(5000, GameCurrencyManager.Money);
        Assert.Equal(1, GameCurrencyManager.Lands); // saved now: the field no longer counts itself
        Assert.True(PlayerPrefs.HasKey(SaveKeys.Lands));
        field = Field();
        Assert.Equal(3, field.stage);
        Assert.Equal(3, field.requiredPlug);
        Assert.True(field.plantPlanted);
        Assert.True(field.plantGrowed);
        Assert.Equal(1234, field.pixelPaint);

        _host.RunFor(0.35f);
        plants = FieldFixture.Plants(field);
        Assert.Equal(new[] { 3, 3, 3, 2, 2, 2 }, plants.Select(p => p.stage));
        Assert.All(plants, p => Assert.Equal(PlantManager.PlantType.wheat, p.plantType));
        Assert.Equal(50f, field.workingDone);

        combine = TankNamed("Combine1");
        Assert.Equal(3f, combine.currentCapacity);
        Assert.Equal("wheat", combine.recolta);
        Assert.True(combine.hays!.activeSelf);
        Assert.Equal(3f / 43f, combine.percentageFull);
        trailer = TankNamed("Trailer1");
        Assert.Equal(0f, trailer.currentCapacity);
        Assert.Equal("wheat", trailer.recolta);
        Assert.False(trailer.hays!.activeSelf || trailer.logs!.activeSelf || trailer.pamant!.activeSelf);
    }
}
