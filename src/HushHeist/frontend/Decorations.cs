using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>Swings the rope gently to and fro, in step with the time since the game started.</summary>
public sealed class RopeSwing : Behaviour
{
    public float speed = 0.5f;
    public float maxRotation = 1f;

    protected override void OnEnable() => Element.Rotation = 0;

    public override void Update(Clock clock) =>
        Element.WorldRotation = maxRotation * MathF.Sin(speed * (float)clock.Time);
}

/// <summary>Scrolls a repeating picture at a constant speed.</summary>
public sealed class ImageScroll : Behaviour
{
    public float speedX, speedY;
    private System.Numerics.Vector2 _offset;

    public override void Update(Clock clock)
    {
        _offset += new System.Numerics.Vector2(speedX, speedY) * clock.DeltaTime;
        Element.Image!.TextureOffset = _offset;
    }
}
