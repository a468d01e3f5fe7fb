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
/// Spectrum of a block of samples in bands: window, radix-2 FFT, and each band the sum of the magnitudes of
/// the FFT bins inside it. A bin's magnitude is scaled by 2 / (sum of the window) (the DC bin by 1 / sum),
/// so a sine of amplitude A centred on a bin reads A in that bin; the window spreads it over its main lobe,
/// so the band holding it reads A times the lobe's sum: 1 rectangular, about 1.85 Hamming, 2 Hann, 2.4
/// Blackman, 2.7 Blackman-Harris. Between bins the sum is a little higher (Hamming about 2.0). The sum, unlike
/// a single bin, hardly depends on where in the band the tone lies. Band k covers k × rate / (2 × bands) Hz.
/// Buffers are kept between calls.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    private double[] _re = [];
    private double[] _im = [];
    private double[] _window = [];
    private FftWindow _windowKind;
    private double _windowSum;

    /// <summary>
    /// Writes the spectrum of <paramref name="input"/> into the bands: its length is a power of two and a
    /// multiple of twice the band count, so each band sums input length / (2 × bands) bins.
    /// </summary>
    public void Analyze(ReadOnlySpan<float> input, Span<float> bands, FftWindow window)
    {
        var n = input.Length;
        if (bands.Length == 0 || !IsPowerOfTwo(n) || n < bands.Length * 2 || n % (bands.Length * 2) != 0)
        {
            throw new ArgumentException("the input must be a power of two of samples, a multiple of twice the band count");
        }

        Prepare(n, window);
        for (var i = 0; i < n; i++)
        {
            _re[i] = input[i] * _window[i];
            _im[i] = 0;
        }

        Transform(_re, _im);
        var binsPerBand = n / (bands.Length * 2);
        for (var k = 0; k < bands.Length; k++)
        {
            var sum = 0.0;
            for (var j = k * binsPerBand; j < (k + 1) * binsPerBand; j++)
            {
                var magnitude = Math.Sqrt((_re[j] * _re[j]) + (_im[j] * _im[j]));
                sum += magnitude * (j == 0 ? 1 : 2);
            }

            bands[k] = (float)(sum / _windowSum);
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
