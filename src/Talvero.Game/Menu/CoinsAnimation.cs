using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Plays the flying-coins effect on a group of coin images when the scene asks for it.</summary>
public sealed class CoinsAnimation : Component
{
    public SceneObject? CoinParent;
    public int CoinNo;
    public Vector2[] InitPos = Array.Empty<Vector2>();
    public Quaternion[] InitRot = Array.Empty<Quaternion>();

    protected override void Start() => CoinsEffect.Capture(CoinParent, CoinNo, ref InitPos, ref InitRot);

    public void AnimateCoins() => CoinsEffect.Play(World, CoinParent, InitPos, InitRot);

    public void ResetPos() => CoinsEffect.Reset(CoinParent, InitPos, InitRot);
}
