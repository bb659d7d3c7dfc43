using Furrow.Engine;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// The gameplay pause menu: Esc (or the pad's Start) opens it and stops game time through the HUD; its
/// Resume (or Esc again, the panel's back button) closes it and lets time run.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int PadStart = 15;

    public GameObject? panel;
    public UIController? hud;
    private int changedFrame = -1;
    private bool blockedBefore;

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    private void Update()
    {
        // Esc belongs to whatever is in front: an open choice or offer, or a message, also in the frame it closes.
        bool blocked = MenuNavigator.AnyOpen || Orvanta.PopUpSystem.PopUpSystem.Instance is { IsShown: true };
        bool wasBlocked = blockedBefore;
        blockedBefore = blocked;
        if (IsOpen || Time.frameCount == changedFrame || blocked || wasBlocked) return;
        bool pad = Input.State.gamepadConnected && Input.State.gamepadButtonsDown.Contains(PadStart);
        if (Input.GetKeyDown(KeyCode.Escape) || pad) Open();
    }

    public void Open()
    {
        if (IsOpen || panel is null) return;
        changedFrame = Time.frameCount;
        panel.SetActive(true);
        hud?.SetPause(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        changedFrame = Time.frameCount;
        panel!.SetActive(false);
        hud?.SetPause(false);
    }
}
