/*
 * Pins down when progress reaches PlayerPrefs and the prefs file, by walking one host from the
 * menu into gameplay and back. Money is changed in memory before each stage, and the stored keys
 * show whether a save has happened since. The stages build on each other, so their order matters.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Progress;

namespace Furrow.Game.Tests.Progress;

/// <summary>The progress store is written at scene changes and every minute once gameplay has begun, not only at quit.</summary>
public sealed class AutosaveTests : IDisposable
{
    private readonly EngineHost _host = new();

    public AutosaveTests()
    {
        ProgressContent.Register();
        _host.RegisterScene("Menu", Empty);
        _host.RegisterScene("GamePlay", Empty);
        _host.RegisterScene("Map0", Empty);
    }

    public void Dispose() => _host.Dispose();

    private static IEnumerable<float> Empty() { yield return 1f; }

    private string OnDisk() => File.ReadAllText(Path.Combine(_host.DataPath, "prefs.json"));

    [Fact]
    public void Saved_when_leaving_gameplay_and_every_minute_of_play_but_nothing_early_before_the_first_gameplay()
    {
        _host.LoadScene("Menu");
        GameCurrencyManager.Money = 5;
        _host.RunFor(61f);
        // More than a minute in the menu stores nothing, because gameplay has not begun.
        Assert.False(PlayerPrefs.HasKey("Currency"));

        // The fleet and the fields read the first-run markers when gameplay starts: still absent then.
        _host.LoadScene("GamePlay");
        _host.LoadScene("Map0", LoadSceneMode.Additive);
        _host.Step();
        Assert.False(PlayerPrefs.HasKey("Total Vehicles"));
        Assert.False(PlayerPrefs.HasKey("Total Lands"));

        GameCurrencyManager.Money = 9;
        _host.RunFor(58f);
        Assert.False(PlayerPrefs.HasKey("Currency"));
        // The two runs make 61 seconds of play, just past the minute; after 58 nothing was stored
        // yet.
        _host.RunFor(3f);
        Assert.Equal(9, PlayerPrefs.GetInt("Currency", 0));
        Assert.True(PlayerPrefs.HasKey("Total Vehicles"));
        Assert.Contains("Currency", OnDisk());

        GameCurrencyManager.Money = 11;
        _host.LoadScene("Menu");
        // Far less than a minute has passed since the last save, so the 11 can only come from
        // leaving the scene.
        _host.Step();
        Assert.Equal(11, PlayerPrefs.GetInt("Currency", 0));
    }
}
