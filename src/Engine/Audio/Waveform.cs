/*
 * Lists five wave shapes, with Sine as the zero default.
 */
namespace Delvehold.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
