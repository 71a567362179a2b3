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
    // made once: a replay every few seconds allocates nothing
    Action? _replay, _tweens, _fadeBack, _popBack;
    float _fadeHalf;

    protected override void OnActivated()
    {
        _image = isImage ? GetComponent<Image>() : null;
        _text = isText ? GetComponent<Text>() : null;
        _thisRect = GetComponent<UiRect>();
        if (StartOnEnable) DoAnimate();
        if (Repeating)
        {
            _replay ??= DoAnimate;
            InvokeRepeating(_replay, RepeatingTime, RepeatingTime);
        }
    }

    protected override void OnDeactivated()
    {
        // the motion already started runs out; what has not started yet, and the repeat, stop
        if (_replay != null) CancelInvoke(_replay);
        if (_tweens != null) CancelInvoke(_tweens);
    }

    /// <summary>Puts the element in its start state now and starts its tweens after the delay.</summary>
    public void DoAnimate()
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

        _tweens ??= StartTweens;
        CancelInvoke(_tweens);
        Invoke(_tweens, delay);
    }

    void StartTweens()
    {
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
            _fadeHalf = time / 2f;
            tweens.Fade(_image, 1f, _fadeHalf).SetEase(AlphaEase).SetUnscaled(IgnoreTimescale)
                .OnComplete(_fadeBack ??= FadeBack);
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
                    .OnComplete(_popBack ??= popingEffect);
        }
    }

    void FadeBack()
    {
        if (_image != null) World.Tweens.Fade(_image, 0f, _fadeHalf);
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
