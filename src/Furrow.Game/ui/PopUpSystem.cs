using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.UI;

namespace Orvanta.PopUpSystem;

/// <summary>
/// The one modal panel with a title, a message and a close button. Callers stage a title and a message, call
/// <see cref="Show"/>, then bind the close button: remove its run-time listeners and add one that does their
/// follow-up and calls <see cref="Hide"/>. Staged text waits for the next Show; a Hide discards it.
/// Enter (the button's shortcut), keypad Enter and Esc press the close button while the panel is up.
/// </summary>
public sealed class PopUpSystem : Behaviour
{
    private GameObject? popUp;
    private Text? titleText;
    private Text? messageText;
    public Button? closeUiButton;
    private Dialog dialog = new();

    private static PopUpSystem? s_instance;

    static PopUpSystem()
    {
        World.WorldReset += _ => s_instance = null;
    }

    /// <summary>The registered service while it lives; null once its scene is gone.</summary>
    public static PopUpSystem? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Whether the panel is up.</summary>
    public bool IsShown => popUp.IsAlive() && popUp.activeSelf;

    public string ShownTitle => titleText?.text ?? "";
    public string ShownMessage => messageText?.text ?? "";

    private void Awake()
    {
        // The first live one wins; a second one in the scene is never used.
        if (!s_instance.IsAlive()) s_instance = this;
    }

    private void Update()
    {
        if (!IsShown || closeUiButton is null || !closeUiButton.IsUsable()) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.KeypadEnter)) closeUiButton.onClick.Invoke();
    }

    public PopUpSystem? SetTitle(string title)
    {
        dialog.Title = title;
        return Instance;
    }

    public PopUpSystem? SetMessage(string message)
    {
        dialog.Text = message;
        return Instance;
    }

    public void Show()
    {
        if (titleText is not null) titleText.text = dialog.Title;
        if (messageText is not null) messageText.text = dialog.Text;
        dialog = new Dialog();
        popUp?.SetActive(true);
    }

    public void Hide()
    {
        popUp?.SetActive(false);
        dialog = new Dialog();
    }

    /// <summary>
    /// Builds the service with its panel on a canvas of its own above the HUD (hidden until the first Show).
    /// The close button carries no action of its own: whoever shows the panel binds it.
    /// </summary>
    public static PopUpSystem Create(Transform? parent = null, int sortingOrder = 100)
    {
        var canvas = UiLook.OverlayCanvas("PopUpCanvas", parent, sortingOrder);
        var service = canvas.gameObject.AddComponent<PopUpSystem>();
        var back = UiLook.ModalBackdrop(canvas, "PopUp");
        var box = UiLook.FramedBox(back, "Panel", new Vector2(640, 340), "INFO", out var title);
        service.popUp = back.gameObject;
        service.titleText = title;
        service.messageText = UiLook.Body(box, "Message", "INFO PANEL");
        service.closeUiButton = UiLook.ColouredButton(box, "Close", "OK", new Vector2(0, 22), new Vector2(200, 58), UiLook.Confirm,
            shortcut: KeyCode.Return);
        back.gameObject.SetActive(false);
        return service;
    }
}
