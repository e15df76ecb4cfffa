namespace Corvale.Engine.Audio;

/// <summary>The window a spectrum is taken through.</summary>
public enum FFTWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
