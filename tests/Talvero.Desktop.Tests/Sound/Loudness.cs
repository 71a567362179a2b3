/*
 * Measures how loud a run of mono samples is, so that sound tests can assert on levels. Lufs sends
 * the samples through two biquads in series, averages the squares and turns that mean into
 * decibels, while PeakDb looks only at the largest magnitude. Both give negative infinity for
 * silence or an empty span.
 */
namespace Talvero.Desktop.Tests.Sound;

/// <summary>Loudness of a mono signal in LUFS: K-weighted (the broadcast pre-filter and high-pass), ungated.</summary>
public static class Loudness
{
    public static double Lufs(ReadOnlySpan<float> x, int rate)
    {
        // Biquads remember earlier samples, so a call starts with new ones and keeps them in
        // mutable locals.
        var shelf = Biquad.Shelf(rate);
        var pass = Biquad.HighPass(rate);
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = pass.Run(shelf.Run(x[i]));
            sum += y * y;
        }
        // Max keeps an empty span from dividing zero by zero.
        double mean = sum / Math.Max(1, x.Length);
        // A mean square of 0.01 gives -0.691 - 20 = -20.691 LUFS.
        return mean <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(mean);
    }

    public static double PeakDb(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
        return peak <= 0f ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }

    struct Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public double Run(double x)
        {
            double y = _b0 * x + _z1;
            // _z1 must take the old _z2 before the next line overwrites it.
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }

        // Filter shapes of the loudness standard, worked out for any sample rate.
        public static Biquad Shelf(int rate)
        {
            const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            // The tangent places the corner correctly at this sample rate, and needs f0 below half
            // of it.
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = 1, _b1 = -2, _b2 = 1,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }
    }
}
