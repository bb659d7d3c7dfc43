namespace Furrow.Facilities.Vehicles;

/// <summary>How a coupled implement sits on its vehicle.</summary>
public enum TrailerMounting
{
    /// <summary>A drawbar trailer: turns about the hitch and trails behind.</summary>
    Towed = 0,

    /// <summary>A three-point implement: held rigidly where it was coupled, so its working point stays put.</summary>
    Mounted = 1,
}
