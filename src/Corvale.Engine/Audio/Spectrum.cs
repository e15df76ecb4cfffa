namespace Corvale.Engine.Audio;

/// <summary>
/// The amplitude spectrum of a block of samples: the block of twice as many samples as bins is weighted by the
/// window and transformed; bin k holds the amplitude of k / (2 × bins) of the sample rate. Its tables are kept per
/// bin count, so a frame's spectrum allocates nothing.
/// </summary>
public sealed class Spectrum
{
    private readonly float[] _cos;
    private readonly float[] _sin;
    private readonly float[] _weights;
    private readonly float _gain;

    public Spectrum(int bins, FFTWindow window)
    {
        if (bins < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(bins), "A spectrum needs at least one bin.");
        }

        Bins = bins;
        var n = bins * 2;
        _cos = new float[n];
        _sin = new float[n];
        _weights = new float[n];
        var sum = 0.0;
        for (var i = 0; i < n; i++)
        {
            _cos[i] = (float)Math.Cos(2 * Math.PI * i / n);
            _sin[i] = (float)Math.Sin(2 * Math.PI * i / n);
            _weights[i] = (float)Weight(window, i, n);
            sum += _weights[i];
        }

        // A full-scale sine on a bin's frequency reads 1 in that bin, whatever the window.
        _gain = sum > 0 ? (float)(2 / sum) : 0;
    }

    public int Bins { get; }

    /// <summary>Samples needed per spectrum.</summary>
    public int BlockLength => Bins * 2;

    /// <summary>Fills <paramref name="bins"/> (at most <see cref="Bins"/> long) from <paramref name="block"/> of <see cref="BlockLength"/> samples.</summary>
    public void Compute(ReadOnlySpan<float> block, Span<float> bins)
    {
        var n = BlockLength;
        if (block.Length < n)
        {
            throw new ArgumentException($"A spectrum of {Bins} bins needs {n} samples, not {block.Length}.", nameof(block));
        }

        var count = Math.Min(bins.Length, Bins);
        for (var k = 0; k < count; k++)
        {
            double re = 0, im = 0;
            var step = 0;
            for (var i = 0; i < n; i++)
            {
                var v = block[i] * _weights[i];
                re += v * _cos[step];
                im -= v * _sin[step];
                step += k;
                if (step >= n)
                {
                    step -= n;
                }
            }

            bins[k] = (float)Math.Sqrt((re * re) + (im * im)) * _gain;
        }
    }

    private static double Weight(FFTWindow window, int i, int n)
    {
        var x = 2 * Math.PI * i / (n - 1);
        return window switch
        {
            FFTWindow.Triangle => 1 - Math.Abs((i - ((n - 1) / 2.0)) / ((n - 1) / 2.0)),
            FFTWindow.Hamming => 0.54 - (0.46 * Math.Cos(x)),
            FFTWindow.Hanning => 0.5 - (0.5 * Math.Cos(x)),
            FFTWindow.Blackman => 0.42 - (0.5 * Math.Cos(x)) + (0.08 * Math.Cos(2 * x)),
            FFTWindow.BlackmanHarris => 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x)),
            _ => 1,
        };
    }
}
