using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// On the player's vehicles: a turn-hint volume driven into speaks its turn, "turn" the first
/// hint voice of the screen flow, "Rturn" the second.
/// </summary>
public sealed class indicator : Component
{
    public const string LeftTag = "turn";
    public const string RightTag = "Rturn";

    SceneObject? _last;
    HashSet<SceneObject>? _spoken;
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, HashSet<SceneObject>> Spoken = new();

    /// <summary>The hint volumes spoken so far in the world's level, by any of the player's vehicles (also ones since removed).</summary>
    public static IReadOnlyCollection<SceneObject> HeardIn(World world) => SpokenIn(world);

    // made by reflection and sized at its first add, the world's set cost the first hint's frame tens of microseconds
    static HashSet<SceneObject> SpokenIn(World world) => Spoken.GetValue(world, static _ => new HashSet<SceneObject>(16));

    protected override void OnCreated()
    {
        _spoken = SpokenIn(World);
        // made with the vehicle, not in the frame of its first hint
        _speak = Speak;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // a trailer truck's tractor and trailer both pass the volume: speak once
        if (other.Object == _last) return;
        int voice = other.Object.Tag switch
        {
            LeftTag => 0,
            RightTag => 1,
            _ => -1,
        };
        var voices = UiManager.instance?.audioss;
        if (voice < 0 || voices == null || voice >= voices.Count) return;
        _last = other.Object;
        // spoken on the next frame: the entry's frame has the contact to make
        _waiting.Add((other.Object, voice));
        Invoke(_speak ??= Speak, 0f);
    }

    readonly List<(SceneObject Hint, int Voice)> _waiting = new(4);
    Action? _speak;

    void Speak()
    {
        var voices = UiManager.instance?.audioss;
        foreach (var (hint, voice) in _waiting)
        {
            (_spoken ??= SpokenIn(World)).Add(hint);
            if (voices != null && voice < voices.Count) voices[voice]?.GetComponent<AudioSource>()?.Play();
        }
        _waiting.Clear();
    }
}
