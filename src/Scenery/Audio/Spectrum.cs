namespace Scenery.Audio;

/// <summary>The window applied to the samples before the transform of a spectrum query.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hann,
    Blackman,
    BlackmanHarris,
}

/// <summary>
/// Amplitude spectrum of a block of samples: window, radix-2 FFT, magnitudes scaled by 2 / (sum of the
/// window) so a sine of amplitude A centred on a band reads A (a full-scale sine reads about 1; between
/// two bands the window's scalloping lowers it, to about 0.82 with Hamming, and spreads it to the
/// neighbours). Band k covers k × rate / (2 × bands) Hz. Buffers are kept between calls.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    private double[] _re = [];
    private double[] _im = [];
    private double[] _window = [];
    private FftWindow _windowKind;
    private double _windowSum;

    /// <summary>Writes the spectrum of <paramref name="input"/> (2 × output length samples) into the output bands.</summary>
    public void Analyze(ReadOnlySpan<float> input, Span<float> bands, FftWindow window)
    {
        var n = input.Length;
        if (n != bands.Length * 2 || !IsPowerOfTwo(n))
        {
            throw new ArgumentException("the input must hold twice as many samples as there are bands, a power of two");
        }

        Prepare(n, window);
        for (var i = 0; i < n; i++)
        {
            _re[i] = input[i] * _window[i];
            _im[i] = 0;
        }

        Transform(_re, _im);
        for (var k = 0; k < bands.Length; k++)
        {
            var magnitude = Math.Sqrt((_re[k] * _re[k]) + (_im[k] * _im[k]));
            bands[k] = (float)(magnitude * (k == 0 ? 1 : 2) / _windowSum);
        }
    }

    public static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    internal static double WindowValue(FftWindow kind, int i, int n)
    {
        var x = 2 * Math.PI * i / (n - 1);
        return kind switch
        {
            FftWindow.Rectangular => 1,
            FftWindow.Triangle => 1 - Math.Abs((i - ((n - 1) / 2.0)) / (n / 2.0)),
            FftWindow.Hamming => 0.54 - (0.46 * Math.Cos(x)),
            FftWindow.Hann => 0.5 - (0.5 * Math.Cos(x)),
            FftWindow.Blackman => 0.42 - (0.5 * Math.Cos(x)) + (0.08 * Math.Cos(2 * x)),
            _ => 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x)),
        };
    }

    private void Prepare(int n, FftWindow kind)
    {
        if (_re.Length != n)
        {
            _re = new double[n];
            _im = new double[n];
            _window = [];
        }

        if (_window.Length == n && _windowKind == kind)
        {
            return;
        }

        _window = new double[n];
        _windowSum = 0;
        for (var i = 0; i < n; i++)
        {
            _window[i] = WindowValue(kind, i, n);
            _windowSum += _window[i];
        }

        _windowKind = kind;
    }

    /// <summary>In-place iterative radix-2 decimation-in-time FFT.</summary>
    private static void Transform(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j |= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var size = 2; size <= n; size <<= 1)
        {
            var angle = -2 * Math.PI / size;
            var (wRe, wIm) = (Math.Cos(angle), Math.Sin(angle));
            var half = size / 2;
            for (var start = 0; start < n; start += size)
            {
                double cRe = 1, cIm = 0;
                for (var k = 0; k < half; k++)
                {
                    var a = start + k;
                    var b = a + half;
                    var tRe = (re[b] * cRe) - (im[b] * cIm);
                    var tIm = (re[b] * cIm) + (im[b] * cRe);
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                    (cRe, cIm) = ((cRe * wRe) - (cIm * wIm), (cRe * wIm) + (cIm * wRe));
                }
            }
        }
    }
}
