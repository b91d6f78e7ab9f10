using System.Numerics;

namespace HushHeist.Platform;

/// <summary>The game's one source of chance. Integer ranges are half-open, real ranges closed.</summary>
public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A uniform real in [min, max].</summary>
    float Range(float min, float max);
    /// <summary>A uniform point inside the unit circle.</summary>
    Vector2 InsideUnitCircle();
    /// <summary>A uniform rotation about the screen axis, in degrees [0, 360).</summary>
    float RotationDegrees();
}

public sealed class SeededRandom : IRandom
{
    private readonly System.Random _random;

    public SeededRandom(int? seed = null) => _random = seed is { } s ? new System.Random(s) : new System.Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next float above 1 keeps max reachable.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = _random.NextDouble() * Math.PI * 2;
        var radius = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    public float RotationDegrees() => (float)(_random.NextDouble() * 360.0);
}

/// <summary>
/// Rolls queued by a test come out first, in order; when a queue is empty the seeded source answers.
/// A queued integer outside the asked range is a mistake in the test, so it throws.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly SeededRandom _fallback;

    public ScriptedRandom(int seed = 1) => _fallback = new SeededRandom(seed);

    public ScriptedRandom QueueInts(params int[] values) { foreach (var v in values) _ints.Enqueue(v); return this; }
    public ScriptedRandom QueueFloats(params float[] values) { foreach (var v in values) _floats.Enqueue(v); return this; }
    public int PendingInts => _ints.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        var v = _ints.Dequeue();
        if (v < minInclusive || (v >= maxExclusive && maxExclusive > minInclusive))
            throw new InvalidOperationException($"Scripted roll {v} is outside [{minInclusive}, {maxExclusive}).");
        return v;
    }

    public float Range(float min, float max) => _floats.Count > 0 ? _floats.Dequeue() : _fallback.Range(min, max);
    public Vector2 InsideUnitCircle() => _fallback.InsideUnitCircle();
    public float RotationDegrees() => _fallback.RotationDegrees();
}
