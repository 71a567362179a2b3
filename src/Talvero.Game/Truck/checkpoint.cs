using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A checkpoint of a chain: any body passing it plays the ding and consumes it.</summary>
public sealed class checkpoint : Component
{
    public AudioSource? CheckPointSound;

    protected override void OnTriggerEnter(Collider other)
    {
        CheckPointSound?.Play();
        Object.SetActive(false);
    }
}
