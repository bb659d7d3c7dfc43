// Stand-in until the real class lands.
using Furrow.Engine;

public class CheckVehicleStats : Behaviour
{
    /// <summary>
    /// Not assigned in this class: it stays null until other code sets it, so check before use.
    /// </summary>
    public static CheckVehicleStats? instance;
    public GameObject? attachmentPosition;

    public void HideShowAttachButton(bool show) { }
    public void CheckStats() { }
    public void ChechTrailerForWorkingButton() { }
}
