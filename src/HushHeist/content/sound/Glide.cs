namespace HushHeist.Content.Sound;

/// <summary>
/// An exponential move from one positive value to another over a time, then holding. Used for pitch
/// slides and filter sweeps, where equal ratios should take equal time.
/// </summary>
internal readonly record struct Glide(double From, double To, double Seconds)
{
    public static Glide Hold(double value) => new(value, value, 0);

    public double At(double t)
    {
        if (Seconds <= 0 || t >= Seconds || From == To) return To;
        if (t <= 0) return From;
        return From * Math.Pow(To / From, t / Seconds);
    }

    public Glide Scaled(double factor) => new(From * factor, To * factor, Seconds);
}
