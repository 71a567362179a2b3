using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Slides, pops, flashes and recolours the interface element it sits on, as its settings say,
/// each time the element becomes active and, when repeating, every few seconds after.
/// </summary>
public sealed class UIAnimator : Component
{
    public bool MoveInX;
    public float StartX, EndX;
    public Ease XEasy = Ease.Linear;
    public bool MoveInY;
    public float StartY, EndY;
    public Ease YEasy = Ease.Linear;
    public bool ScaleXY;
    public bool PopingEffect;
    public float StartScale;
    public float EndScale = 1f;
    public Ease ScaleEase = Ease.InOutBounce;
    public float ScaleTime = 0.5f;
    public bool DoFade;
    public float StartAlpha;
    public Ease AlphaEase = Ease.Linear;
    public bool isImage = true;
    public bool isText;
    public bool DoColorTween;
    public Colour StartColor = new(1f, 1f, 1f, 0f);
    public Colour EndColor = new(1f, 1f, 1f, 1f);
    public float DoColorTime = 1f;
    public Ease ColorEase = Ease.Linear;
    public float time = 1f;
    public float delay;
    public bool IgnoreTimescale = true;
    public bool StartOnEnable = true;
    public bool Repeating;
    public float RepeatingTime = 5f;

    UiRect? _thisRect;
    Image? _image;
    Text? _text;
    Action? _replay;

    protected override void OnActivated()
    {
        _image = isImage ? GetComponent<Image>() : null;
        _text = isText ? GetComponent<Text>() : null;
        _thisRect = GetComponent<UiRect>();
        if (StartOnEnable) StartSequence(DoAnimate());
        if (Repeating)
        {
            _replay ??= Replay;
            InvokeRepeating(_replay, RepeatingTime, RepeatingTime);
        }
    }

    protected override void OnDeactivated()
    {
        // the engine ends the sequences of an inactive object; the repeat is ours to stop
        if (_replay != null) CancelInvoke(_replay);
    }

    void Replay() => StartSequence(DoAnimate());

    public IEnumerator<Wait> DoAnimate()
    {
        if (_thisRect != null)
        {
            var p = _thisRect.AnchoredPosition;
            if (MoveInX && !MoveInY) _thisRect.AnchoredPosition = new Vector2(StartX, p.Y);
            else if (MoveInY && !MoveInX) _thisRect.AnchoredPosition = new Vector2(p.X, StartY);
            else if (MoveInX && MoveInY) _thisRect.AnchoredPosition = new Vector2(StartX, StartY);
        }
        if (DoFade && _image != null) _image.Alpha = StartAlpha;
        if (DoColorTween)
        {
            if (_image != null) _image.Colour = StartColor;
            if (_text != null) _text.Colour = StartColor;
        }
        if (ScaleXY) Transform.LocalScale = new Vector3(StartScale, StartScale, StartScale);

        yield return Wait.Seconds(delay);

        var tweens = World.Tweens;
        if (_thisRect != null)
        {
            if (MoveInX && !MoveInY) tweens.MoveAnchoredX(_thisRect, EndX, time).SetEase(XEasy).SetUnscaled(IgnoreTimescale);
            else if (MoveInY && !MoveInX) tweens.MoveAnchoredY(_thisRect, EndY, time).SetEase(YEasy).SetUnscaled(IgnoreTimescale);
            else if (MoveInX && MoveInY)
                tweens.MoveAnchored(_thisRect, new Vector2(EndX, EndY), time).SetEase(YEasy).SetUnscaled(IgnoreTimescale);
        }
        if (DoFade && _image != null)
        {
            var image = _image;
            float half = time / 2f;
            tweens.Fade(image, 1f, half).SetEase(AlphaEase).SetUnscaled(IgnoreTimescale)
                .OnComplete(() => World.Tweens.Fade(image, 0f, half));
        }
        if (DoColorTween)
        {
            if (_image != null) tweens.Tint(_image, EndColor, DoColorTime).SetEase(ColorEase).SetUnscaled(IgnoreTimescale);
            if (_text != null) tweens.Tint(_text, EndColor, DoColorTime).SetEase(ColorEase).SetUnscaled(IgnoreTimescale);
        }
        if (ScaleXY)
        {
            if (!PopingEffect)
                tweens.Scale(Transform, EndScale, ScaleTime).SetEase(ScaleEase).SetUnscaled(IgnoreTimescale);
            else
                tweens.Scale(Transform, EndScale, ScaleTime / 2f).SetEase(ScaleEase).SetUnscaled(IgnoreTimescale)
                    .OnComplete(popingEffect);
        }
    }

    /// <summary>Slides across on demand: from the start side to the end side when set, back otherwise.</summary>
    public void MoveXInOut(bool status)
    {
        _thisRect ??= GetComponent<UiRect>();
        if (_thisRect == null) return;
        var p = _thisRect.AnchoredPosition;
        _thisRect.AnchoredPosition = new Vector2(status ? StartX : EndX, p.Y);
        World.Tweens.MoveAnchoredX(_thisRect, status ? EndX : StartX, time).SetUnscaled(IgnoreTimescale);
    }

    /// <summary>The second half of a pop: back to the start scale.</summary>
    public void popingEffect() =>
        World.Tweens.Scale(Transform, StartScale, ScaleTime / 2f).SetUnscaled(IgnoreTimescale);
}
