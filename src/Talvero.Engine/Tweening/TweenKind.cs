/*
 * Picks the branch of TweenRunner's CaptureStart and Apply that handles a tween's value.
 */
namespace Talvero.Engine;

internal enum TweenKind : byte
{
    AnchoredPosition,
    AnchoredX,
    AnchoredY,
    RectSize,
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    Rotation,
    ImageColour,
    ImageAlpha,
    TextColour,
    TextAlpha,
    ImageFill,
    SliderValue,
    Float,
}
