using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The solid part of a boom gate's arm: it gives way as soon as the gate starts to open.</summary>
public sealed class GateBlock : Component
{
    Animator? _gate;

    protected override void Start() => _gate = Object.Parent?.GetComponent<Animator>();

    protected override void FrameTick()
    {
        if (_gate != null && _gate.Enabled) Object.SetActive(false);
    }
}
