using System.Buffers.Binary;

namespace HushHeist.Content.Sound;

/// <summary>
/// Every sound in the game, synthesised on first use and cached. All noise is seeded, so the clips
/// are identical on every run.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;
    public const int EffectCount = 17;

    /// <summary>
    /// The loudness every effect is made to, as the ear hears it (<see cref="Loudness.Heard"/>), and
    /// the peak none may pass. A click and a long chord are matched on what they sound like, not on
    /// their energy over a window longer than the click.
    /// </summary>
    public const double EffectLoudness = -13;
    public const float EffectCeiling = 0.9f;

    /// <summary>The big reveal is the one moment meant to stand out: a couple of LU over every other effect.</summary>
    public const double RevealLoudness = -11;

    /// <summary>
    /// The orc's breathing runs under the whole trip, a second of noise every 1.6 s, so it is a bed:
    /// well under the beeps and buttons, and under the rope the player makes.
    /// </summary>
    public const double BreathLoudness = -23;

    /// <summary>
    /// The volume the trip-end jingle plays at on the victory source, its one reward sound each trip:
    /// a few LU over the breathing bed. Half a second in the source goes up to full, by when the jingle
    /// has rung out.
    /// </summary>
    public const float TripEndVolume = 0.45f;

    /// <summary>The faint tick of the unused slot 14 is left out of the common loudness, and of the dump.</summary>
    public const int UnusedSlot = 14;

    /// <summary>
    /// The chirping loop is played at 0.025 (32 dB down) as a faint bed; it is made this loud (on the
    /// 400 ms window) so that it still sits within earshot of the music, about 20 dB under it.
    /// </summary>
    public const double ChirpingLoudness = -7;

    /// <summary>
    /// The music's integrated loudness: under the effects, which must read over it, but not so far
    /// under what players hear from other games and music on a phone that they turn it up.
    /// </summary>
    public const double MusicLoudness = -20;

    /// <summary>
    /// The rope's creak, integrated over its loop: it is the player's own doing, so it sits clearly over
    /// the breathing bed while staying under the one-shots.
    /// </summary>
    public const double RopeLoudness = -22;

    public const int MusicBpm = 100;
    public const int MusicBeatsPerBar = 3;
    public const int MusicBars = 32;

    /// <summary>Samples in the music loop: a whole number of bars, so it can repeat on the beat.</summary>
    public const int MusicLength = MusicBars * MusicBeatsPerBar * 60 * SampleRate / MusicBpm;
    public const int ChirpingLength = 6 * SampleRate;
    public const int RopeLength = 6 * SampleRate / 5;

    private static readonly Lazy<SoundClip>[] effects =
        Enumerable.Range(0, EffectCount).Select(slot => new Lazy<SoundClip>(() => Effects.Build(slot))).ToArray();
    private static readonly Lazy<SoundClip> music = new(MusicLoop.Render);
    private static readonly Lazy<SoundClip> chirping = new(Ambience.Crickets);
    private static readonly Lazy<SoundClip> rope = new(Ambience.Rope);

    /// <summary>
    /// The one-shot clip for a slot, 0 to <see cref="EffectCount"/> - 1. Slot 14 is not used by the
    /// game and holds a faint tick.
    /// </summary>
    public static SoundClip Effect(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, EffectCount);
        return effects[slot].Value;
    }

    public static SoundClip Music() => music.Value;
    public static SoundClip Chirping() => chirping.Value;
    public static SoundClip Rope() => rope.Value;

    /// <summary>
    /// The same clips made afresh and not kept by the bank: for a player that holds its own clips and may let
    /// them go (the music alone is some 10 MB of samples).
    /// </summary>
    public static SoundClip MakeEffect(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, EffectCount);
        return Effects.Build(slot);
    }

    public static SoundClip MakeMusic() => MusicLoop.Render();
    public static SoundClip MakeChirping() => Ambience.Crickets();
    public static SoundClip MakeRope() => Ambience.Rope();

    /// <summary>A 16-bit PCM mono RIFF file in memory, for backends that load sounds from files.</summary>
    public static byte[] ToWav(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        const int HeaderSize = 44;
        int dataSize = clip.Samples.Length * 2;
        var wav = new byte[HeaderSize + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            short pcm = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], pcm);
        }
        return wav;
    }
}
