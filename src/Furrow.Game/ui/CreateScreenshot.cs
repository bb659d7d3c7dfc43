using Furrow.Engine;

/// <summary>
/// A developer aid: S saves the game view as "SomeLevel.png" in the data folder. Only in development builds,
/// because S is also the brake; players take screenshots with F12.
/// </summary>
public sealed class CreateScreenshot : Behaviour
{
    public const string FileName = "SomeLevel.png";

    private void Update()
    {
        if (Debug.isDebugBuild && Input.GetKeyDown(KeyCode.S)) ScreenCapture.CaptureScreenshot(FileName);
    }
}
