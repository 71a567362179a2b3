/*
 * Names four wave shapes, numbered by order from zero, so an unset value is Sine.
 */
namespace Talvero.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
