/*
 * Repaints cab button images from the current vehicle's state without changing that state.
 * Configure supplies the button and images, and Start hooks the press. Each press, or a call to
 * Check, starts CheckRoutine, which waits for a live vehicle switcher, reads the state buttonType
 * selects and passes it to Tint.
 */
using System.Collections;
using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>Tints a cab button after each press so it shows what it controls: engine, implement work, or the gear pair.</summary>
public class GearButton : Behaviour
{
    public enum ButtonType { EngineControll = 0, Gear = 1, workingButton = 2 }

    public static readonly Color OnTint = new(1f, 1f, 1f, 1f);
    public static readonly Color OffTint = new(0.6320754f, 0.6320754f, 0.6320754f, 1f);

    private Image? buttonImage;
    private Button? button;
    private Image?[] gearButtonsImage = Array.Empty<Image?>();
    private int gearButtonId;
    public ButtonType buttonType;

    /// <summary>Scene set-up in code: what the editor would store on the component.</summary>
    public void Configure(Button? pressed, Image? image, Image?[]? gearImages = null, int gearId = 0)
    {
        // Must be set before Start, which subscribes only to the button held at that moment.
        button = pressed;
        buttonImage = image;
        gearButtonsImage = gearImages ?? Array.Empty<Image?>();
        gearButtonId = gearId;
    }

    private void Start()
    {
        button?.onClick.AddListener(() => StartCoroutine(CheckRoutine()));
    }

    public void Check() => StartCoroutine(CheckRoutine());

    private IEnumerator CheckRoutine()
    {
        while (!ChangeVehicle.instance.IsAlive()) yield return null;
        var car = ChangeVehicle.instance.currentVehicle;
        switch (buttonType)
        {
            case ButtonType.EngineControll:
                Tint(buttonImage, car.IsAlive() && car.EngineRunning);
                break;
            case ButtonType.workingButton:
                var tool = car.IsAlive() ? car.AttachedTrailer?.GetComponentInChildren<DrawTracks>(true) : null;
                // Reversed from the engine case: grey while the implement works, bright when it is
                // idle or there is no vehicle, trailer or DrawTracks.
                Tint(buttonImage, tool is null || !tool.working);
                break;
            case ButtonType.Gear:
                // Ids 0 and 1 act alike, as either press repaints both images; other ids change
                // nothing.
                if (gearButtonId is not (0 or 1)) break;
                // Gear 0 lights image 0 and greys image 1; gear 2 does the reverse. No live
                // vehicle counts as gear 0.
                bool forward = car.IsAlive() && car.CurrentGear != 0;
                Tint(gearButtonsImage.Length > 1 ? gearButtonsImage[1] : null, forward);
                Tint(gearButtonsImage.Length > 0 ? gearButtonsImage[0] : null, !forward);
                break;
        }
    }

    private static void Tint(Image? image, bool on)
    {
        if (image.IsAlive()) image.color = on ? OnTint : OffTint;
    }
}
