using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The scene's constant gentle motion. Each behaviour touches only its own element and the ones it is
// given, never game state, and nothing here allocates once it is running: they update every frame.

/// <summary>Swings the rope gently to and fro, in step with the time since the game started.</summary>
public sealed class RopeSwing : Behaviour
{
    public float speed = 0.5f;
    public float maxRotation = 1f;

    protected override void OnEnable() => Element.Rotation = 0;

    public override void Update(Clock clock) =>
        Element.WorldRotation = maxRotation * MathF.Sin(speed * (float)clock.Time);
}

/// <summary>Scrolls a repeating picture at a constant speed; the offset is never wrapped.</summary>
public sealed class ImageScroll : Behaviour
{
    public float speedX, speedY;
    private Vector2 _offset;

    public Vector2 Offset => _offset;

    public override void Update(Clock clock)
    {
        _offset += new Vector2(speedX, speedY) * clock.DeltaTime;
        Element.Image!.TextureOffset = _offset;
    }
}

/// <summary>Turns an element steadily, counter-clockwise.</summary>
public sealed class LightRay : Behaviour
{
    public float rotationsPerMinute = 10f;

    // A turn is 360 degrees and a minute 60 seconds: six degrees a second per turn a minute.
    public override void Update(Clock clock) => Element.Rotation += rotationsPerMinute * 6f * clock.DeltaTime;
}

/// <summary>Turns an element so that its right-pointing side faces another element: the orc's pupils follow the thief.</summary>
public sealed class OrcEyes : Behaviour
{
    public Element? player;

    public override void Update(Clock clock)
    {
        if (player is null) return;
        var towards = player.WorldPosition - Element.WorldPosition;
        // Right on top of it there is no direction; keep the last one.
        if (towards.LengthSquared() < 1e-6f) return;
        Element.WorldRotation = MathF.Atan2(towards.Y, towards.X) * 180f / MathF.PI;
    }
}

/// <summary>Cycles a label and some pictures through the rainbow every four seconds while shown.</summary>
public sealed class RainbowInfo : Behaviour
{
    public const string SequenceName = "Rainbow";
    public Gradient rainbow = null!;
    public Label? txt;
    public Image[] imgs = Array.Empty<Image>();

    public bool _lerp;
    public float _currentLerp, _endLerp, percent;
    private Sequence? _running;

    // Stopped by its own handle: every rainbow label runs under the same name, and hiding one must not stop the others.
    protected override void OnEnable() => _running = StartSequence(Rainbow(), SequenceName);

    protected override void OnDisable()
    {
        StopSequence(_running);
        _running = null;
    }

    private IEnumerator Rainbow()
    {
        _lerp = true;
        _currentLerp = 0f;
        _endLerp = 4f;
        while (true)
        {
            if (!_lerp)
            {
                _lerp = true;
                _currentLerp = 0f;
            }
            _currentLerp += DeltaTime;
            if (_currentLerp >= _endLerp) _lerp = false;
            percent = _currentLerp / _endLerp;
            var colour = rainbow.Evaluate(percent);
            if (txt is not null) txt.Color = colour;
            for (var i = 0; i < imgs.Length; i++) imgs[i].Color = colour;
            yield return null;
        }
    }
}

/// <summary>
/// Cycles a ray through the rainbow every two seconds and keeps two sparkles twinkling around it, one
/// twinkle a second, each placed anew within 75 units of the ray's centre.
/// </summary>
public sealed class RainbowRay : Behaviour
{
    public const string SparkleName = "Sparkle", EffectName = "RainbowEffect";
    public const float SparkleReach = 75f;
    public Gradient rainbow = null!;
    public Image img = null!;
    public Element sparkle = null!, tinySparkle = null!;

    public bool _lerp, rainbow_lerp;
    public float _currentLerp, _endLerp, percent, rainbow_currentLerp, rainbow_endLerp, rainbow_percent;
    public Vector2 v, v1;
    private Sequence? _sparkling, _colouring;

    private Element _sparkle => sparkle;
    private Element _tinySparkle => tinySparkle;

    protected override void OnEnable()
    {
        sparkle.SetActive(true);
        tinySparkle.SetActive(true);
        _sparkling = StartSequence(Sparkle(), SparkleName);
        _colouring = StartSequence(RainbowEffect(), EffectName);
    }

    protected override void OnDisable()
    {
        sparkle.SetActive(false);
        tinySparkle.SetActive(false);
        StopSequence(_sparkling);
        StopSequence(_colouring);
        _sparkling = _colouring = null;
    }

    private IEnumerator RainbowEffect()
    {
        rainbow_lerp = true;
        rainbow_currentLerp = 0f;
        rainbow_endLerp = 2f;
        while (true)
        {
            if (!rainbow_lerp)
            {
                rainbow_lerp = true;
                rainbow_currentLerp = 0f;
            }
            rainbow_currentLerp += DeltaTime;
            if (rainbow_currentLerp >= rainbow_endLerp) rainbow_lerp = false;
            rainbow_percent = rainbow_currentLerp / rainbow_endLerp;
            img.Color = rainbow.Evaluate(rainbow_percent);
            yield return null;
        }
    }

    private IEnumerator Sparkle()
    {
        while (true)
        {
            Place();
            do
            {
                Twinkle(grow: true);
                yield return null;
            } while (_lerp);
            _lerp = true;
            _currentLerp = 0f;
            do
            {
                Twinkle(grow: false);
                yield return null;
            } while (_lerp);
        }
    }

    /// <summary>Both sparkles to new spots around the ray, each at its own slant; the draws come in a fixed order.</summary>
    private void Place()
    {
        _lerp = true;
        _currentLerp = 0f;
        _endLerp = 0.5f;
        v = Random.InsideUnitCircle() * SparkleReach;
        v1 = Random.InsideUnitCircle() * SparkleReach;
        var centre = Element.WorldPosition;
        _sparkle.WorldPosition = centre + v;
        _sparkle.WorldRotation = Random.Range(0, 90);
        _tinySparkle.WorldPosition = centre + v1;
        _tinySparkle.WorldRotation = Random.Range(0, 90);
    }

    private void Twinkle(bool grow)
    {
        _currentLerp += DeltaTime;
        _lerp = _currentLerp < _endLerp;
        percent = _currentLerp / _endLerp;
        var f = Math.Min(percent, 1f);
        var size = grow ? f : 1f - f;
        _sparkle.Scale = new Vector2(size);
        _tinySparkle.Scale = new Vector2(0.5f * size);
    }
}
