using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A jump on the way: each time the truck goes over it one of the onlookers, picked at random, reacts for 2 seconds.</summary>
public sealed class rampjump : Component
{
    public const float ShowSeconds = 2f;

    public List<SceneObject?> Girl = new();
    public int checkgirl;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != truckanimation.PlayerTag || Girl.Count == 0) return;
        checkgirl = World.Random.Next(Girl.Count);
        Girl[checkgirl]?.SetActive(true);
        Invoke(HideAll, ShowSeconds);
    }

    public void HideAll()
    {
        foreach (var g in Girl) g?.SetActive(false);
    }
}
