namespace HushHeist.Platform;

/// <summary>Frame time and time since start. Game time is never scaled, so it tracks real time.</summary>
public sealed class Clock
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Game seconds since start.</summary>
    public double Time { get; private set; }
    /// <summary>Wall-clock seconds since start.</summary>
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float deltaTime, double realDeltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        RealTime += realDeltaTime;
        FrameCount++;
    }
}
