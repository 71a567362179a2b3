using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The flying-coins effect shared by the main menu and <see cref="CoinsAnimation"/>: each coin
/// pops in, flies to the coin counter and shrinks away, one tenth of a second after the last.
/// Resting places are the coins' anchored positions and rotations.
/// </summary>
public static class CoinsEffect
{
    /// <summary>Where the coins fly: the anchored position of the coin counter.</summary>
    public static readonly Vector2 Target = new(888f, 172f);
    public const float Stagger = 0.1f;

    /// <summary>
    /// Coin images for the effect under <paramref name="parent"/> (a centred container), spread in
    /// a ring around <paramref name="from"/> and flying to <paramref name="counter"/>, both in the
    /// parent's centred coordinates. Starts hidden, at scale 0.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector2 from, Vector2 counter, int count, Vector2 spread, float size)
    {
        var origin = counter - Target;
        var group = UiFactory.Rect(parent, "CoinParent", Anchor.Center, origin, new Vector2(10f, 10f)).Object;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var coin = UiFactory.Icon(group, "FlyCoin" + i, UiIcon.Coin, Anchor.Center,
                from + new Vector2(MathF.Cos(a) * spread.X, MathF.Sin(a) * spread.Y) - origin, size, UiStyle.Gold);
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.LocalEulerAngles = new Vector3(0f, 0f, 25f * (i % 3 - 1));
        }
        group.SetActive(false);
        return group;
    }

    public static void Capture(SceneObject? parent, int count, ref Vector2[] positions, ref Quaternion[] rotations)
    {
        positions = new Vector2[Math.Max(0, count)];
        rotations = new Quaternion[positions.Length];
        if (parent == null) return;
        // the scene content keeps the count equal to the coin images; extra children are ignored
        int n = Math.Min(positions.Length, parent.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var coin = parent.GetChild(i);
            positions[i] = coin.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
            rotations[i] = coin.Transform.Rotation;
        }
    }

    public static void Reset(SceneObject? parent, Vector2[] positions, Quaternion[] rotations)
    {
        if (parent == null) return;
        int n = Math.Min(Math.Min(positions.Length, rotations.Length), parent.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var coin = parent.GetChild(i);
            var rect = coin.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = positions[i];
            coin.Transform.Rotation = rotations[i];
        }
    }

    public static void Play(World world, SceneObject? parent, Vector2[] positions, Quaternion[] rotations)
    {
        Reset(parent, positions, rotations);
        if (parent == null) return;
        parent.SetActive(true);
        var tweens = world.Tweens;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var coin = parent.GetChild(i);
            float d = Stagger * i;
            tweens.Scale(coin.Transform, 1f, 0.3f).SetDelay(d).SetEase(Ease.OutBack);
            var rect = coin.GetComponent<UiRect>();
            if (rect != null) tweens.MoveAnchored(rect, Target, 1f).SetDelay(d + 0.5f).SetEase(Ease.InBack);
            tweens.Rotate(coin.Transform, Vector3.Zero, 0.5f).SetDelay(d + 0.5f).SetEase(Ease.Flash);
            tweens.Scale(coin.Transform, 0f, 0.3f).SetDelay(d + 1.8f).SetEase(Ease.OutBack);
        }
    }
}
