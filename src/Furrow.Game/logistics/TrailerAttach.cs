using Furrow.Engine;

namespace Orvanta.TestScripts;

/// <summary>Developer aid: in a development build, a key press snaps <see cref="target"/> onto <see cref="point"/>.</summary>
public sealed class TrailerAttach : Behaviour
{
    public KeyCode actionButton;
    public Transform? point;
    public Transform? target;

    private void Update()
    {
        if (!Debug.isDebugBuild || !Input.GetKeyDown(actionButton)) return;
        if (!target.IsAlive() || !point.IsAlive()) return;
        target.rotation = point.rotation;
        target.position = point.position;
    }
}
