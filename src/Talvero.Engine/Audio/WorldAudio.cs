namespace Talvero.Engine;

public sealed partial class World
{
    AudioListener? _audio;

    /// <summary>The global listener: volume, pause and the active sound sources.</summary>
    public AudioListener Audio => _audio ??= new AudioListener();
}
