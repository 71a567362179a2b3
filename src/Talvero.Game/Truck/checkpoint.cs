using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A checkpoint of a chain: any body passing it plays the ding and consumes it.</summary>
public sealed class checkpoint : Component
{
    public AudioSource? CheckPointSound;

    bool _passed;
    Action? _off;

    /// <summary>Passed and on its way out (it goes on the frame after the pass).</summary>
    public bool Passed => _passed;

    // made with the checkpoint, not in the frame it is passed
    protected override void OnCreated() => _off = Off;

    protected override void OnActivated() => _passed = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // once, whichever part of a rig comes through first
        if (_passed) return;
        _passed = true;
        CheckPointSound?.Play();
        // switched off on the next frame: the pass's frame has the contact and the ding
        Invoke(_off ??= Off, 0f);
    }

    void Off()
    {
        if (_passed) Object.SetActive(false);
    }
}
