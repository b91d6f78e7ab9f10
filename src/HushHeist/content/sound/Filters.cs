namespace HushHeist.Content.Sound;

/// <summary>A one-pole low/high pass: a gentle 6 dB/octave slope for taming brightness or rumble.</summary>
internal struct OnePole
{
    private double state;

    public float LowPass(float x, double cutoff)
    {
        state += Coefficient(cutoff) * (x - state);
        return (float)state;
    }

    public float HighPass(float x, double cutoff) => x - LowPass(x, cutoff);

    public static void LowPass(float[] buffer, double cutoff)
    {
        var filter = new OnePole();
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.LowPass(buffer[i], cutoff);
    }

    public static void HighPass(float[] buffer, double cutoff)
    {
        var filter = new OnePole();
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.HighPass(buffer[i], cutoff);
    }

    private static double Coefficient(double cutoff) =>
        1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 1, 0.45 * SoundBank.SampleRate) / SoundBank.SampleRate);
}

/// <summary>
/// A state-variable filter (trapezoidal form), stable while its cutoff sweeps every sample. The band
/// pass is scaled to unity gain at the centre, so resonance changes colour but not loudness.
/// </summary>
internal struct Svf
{
    private double ic1;
    private double ic2;
    private double lastCutoff;
    private double lastQ;
    private double k;
    private double a1;
    private double a2;
    private double a3;

    public float LowPass(float x, double cutoff, double q) => (float)Step(x, cutoff, q).Low;

    public float BandPass(float x, double cutoff, double q) => (float)(Step(x, cutoff, q).Band / q);

    private (double Low, double Band) Step(double x, double cutoff, double q)
    {
        // Sweeps move the cutoff every sample; recomputing only once it has drifted by a tenth of a
        // percent (under two cents) saves most of the tangents without audible steps.
        if (q != lastQ || Math.Abs(cutoff - lastCutoff) > 0.001 * lastCutoff)
        {
            lastCutoff = cutoff;
            lastQ = q;
            double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, 0.45 * SoundBank.SampleRate) / SoundBank.SampleRate);
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return (v2, v1);
    }
}
