namespace HushHeist.Content.Sound;

/// <summary>
/// Attack (raised cosine, so notes never start with a step), exponential decay towards the sustain
/// level, and a quadratic release that reaches true silence after <see cref="Release"/> seconds.
/// </summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Gain at <paramref name="t"/> seconds for a note held for <paramref name="gate"/> seconds.</summary>
    public double At(double t, double gate)
    {
        if (t <= 0) return 0;
        if (t <= gate) return Held(t);
        double u = Release <= 0 ? 1 : (t - gate) / Release;
        return u >= 1 ? 0 : Held(gate) * (1 - u) * (1 - u);
    }

    private double Held(double t)
    {
        if (t < Attack) return Envelope.Rise(t / Attack);
        if (Decay <= 0) return Sustain;
        return Sustain + (1 - Sustain) * Math.Exp(-(t - Attack) / Decay);
    }
}

internal static class Envelope
{
    /// <summary>Raised-cosine ramp 0..1 over u in 0..1.</summary>
    public static double Rise(double u) => u <= 0 ? 0 : u >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * u);

    /// <summary>A struck sound: quick smooth attack, then exponential decay with time constant tau.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t <= 0) return 0;
        return t < attack ? Rise(t / attack) : Math.Exp(-(t - attack) / tau);
    }
}
