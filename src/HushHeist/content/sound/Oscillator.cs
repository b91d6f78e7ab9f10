namespace HushHeist.Content.Sound;

internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A phase-accumulating oscillator. Square and saw get PolyBLEP corrections at their edges and the
/// triangle is integrated from that square, so bright waves stay soft instead of aliasing into fizz.
/// </summary>
internal struct Oscillator
{
    private readonly Wave wave;
    private double phase;
    private double triangle;

    public Oscillator(Wave wave, double startPhase = 0)
    {
        this.wave = wave;
        phase = startPhase - Math.Floor(startPhase);
        triangle = phase < 0.5 ? -1 + 4 * phase : 3 - 4 * phase;
    }

    /// <summary>Returns the current sample and advances by one sample at the given frequency.</summary>
    public float Next(double frequency)
    {
        double dt = Math.Clamp(frequency / SoundBank.SampleRate, 0, 0.45);
        double value = wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * phase),
            Wave.Saw => 2 * phase - 1 - Blep(phase, dt),
            Wave.Square => Square(dt),
            _ => Triangle(dt),
        };
        phase += dt;
        if (phase >= 1) phase -= 1;
        return (float)value;
    }

    private readonly double Square(double dt)
    {
        double falling = phase + 0.5;
        if (falling >= 1) falling -= 1;
        return (phase < 0.5 ? 1 : -1) + Blep(phase, dt) - Blep(falling, dt);
    }

    private double Triangle(double dt)
    {
        double value = triangle;
        // The leak (about twenty periods long) stops rounding drift from becoming an offset.
        triangle = triangle * (1 - dt * 0.05) + 4 * dt * Square(dt);
        return value;
    }

    /// <summary>Polynomial correction that rounds off a unit step landing inside this sample.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
