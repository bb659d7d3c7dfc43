namespace Furrow.Desktop.Hosting;

/// <summary>--demo: the autopilot plays the game in the window, with its banner; any key or click takes over.</summary>
internal sealed class DemoRun : IRunMode
{
    public void Begin() => Furrow.Game.Autopilot.DemoOverlay.Create();
}
