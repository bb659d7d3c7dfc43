using Furrow.Engine;

/// <summary>The placement sound; one per scene, reached through <see cref="instance"/>.</summary>
public class AudioPlayer : Behaviour
{
    public static AudioPlayer? instance;

    // The slot belongs to one world: a fresh world (a new game, a test) starts without a player.
    static AudioPlayer() => World.WorldReset += _ => instance = null;

    public AudioClip? placementSound;
    public AudioSource? audioSource;

    private void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(gameObject);
        }
    }

    private void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlayPlacementSound()
    {
        if (placementSound is not null && audioSource.IsAlive()) audioSource.PlayOneShot(placementSound);
    }
}
