using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>
/// The one object that holds the whole game: balances, flags, scene references, content and flows.
/// Each subsystem folder adds the flows it owns in its own partial file.
/// </summary>
public sealed partial class GameController : IFrameClient
{
    /// <summary>
    /// Indexed by character number, five names to a row, in the order in which the constructor cuts
    /// the groups from _chars: number 11 is RACCOON, the second of dogs.
    /// </summary>
    public static readonly string[] DisplayNames =
    {
        "WHIPPY", "SCOTTISH FOLD", "RAGDOLL", "HIMALAYAN", "SIAMESE",
        "LION", "SNOW LEOPARD", "TIGER", "PANTHER", "CARACAL",
        "WOLF", "RACCOON", "HYENA", "FOX", "FENNEC",
        "MERMAID", "CYCLOPS", "UNICORN", "DRAGON", "VAMPIRE",
        "HEDGEHOG", "OTTER", "SQUIRREL", "BUNNY", "HAMSTER",
        "DOLPHIN", "TURTLE", "SHARK", "CLOWNFISH", "OCTOPUS",
    };

    /// <summary>The six rarity tables of the character draw, one star to sparkly.</summary>
    public static readonly int[][] RarityTables =
    {
        new[] { 1, 10, 25, 26 },
        new[] { 2, 5, 6, 20, 21 },
        new[] { 3, 7, 11, 15, 27 },
        new[] { 4, 12, 16, 17, 22 },
        new[] { 8, 13, 18, 23, 28 },
        new[] { 9, 14, 19, 24, 29 },
    };

    private readonly GamePlatform _platform;
    public readonly SavedValues prefs;

    // Scene slots and the character figure.
    public readonly Element[] RT = new Element[25];
    public Element character = null!;
    public readonly Image[] imgs = new Image[11];
    // The typed parts of the rope, the orc, the figure and the sky, made by the scene builder.
    public RopeRig ropeRig = null!;
    public OrcRig orcRig = null!;
    public FigureRig figureRig = null!;
    public SkyRig skyRig = null!;

    // Audio.
    public AudioSource audioSource = null!, music = null!, chirping = null!, ropeClimb = null!, victory = null!;

    // Balances.
    public Label coin_txt = null!, pearl_txt = null!;
    public int coins, tickets, pearls;

    // Content catalogue.
    public readonly List<CharacterBase> _chars;
    public readonly CharacterBase[] cats, bigCats, dogs, fantasy, smallAnimals, undersea;
    public readonly AccessoryBase[] hats, glasses, necklaces, holdables, capes, particles, characterSkins, ropes, orcSkins, backgrounds;
    public Element _stars = null!;
    /// <summary>
    /// Cloned, so writing to this array leaves the static DisplayNames as it was for the next
    /// controller.
    /// </summary>
    public readonly string[] names = (string[])DisplayNames.Clone();
    public CharacterBase[][] organizedCharacters = Array.Empty<CharacterBase[]>();
    public readonly List<AccessoryBase[]> categorizedAccessories = new();
    /// <summary>
    /// Position k labels categorizedAccessories[k], so both must keep one order; entry 6, "Char
    /// Skins", goes with characterSkins.
    /// </summary>
    public readonly string[] accessoryCategories =
        { "Hats", "Glasses", "Necklaces", "Holdables", "Capes", "Particles", "Char Skins", "Rope", "Orc Skins", "Backgrounds" };
    public readonly List<Element> _storedStars = new();

    // Character stats.
    public readonly float[] _speed, _brawn;
    public readonly int[] _luck, _sneak, _tiny;
    public readonly string[] _statNames;
    public float speed, brawn;
    public int luck, sneak, tiny;

    // Characters owned and in play.
    public int currentChar, charactersCollected;
    /// <summary>
    /// True means owned. FirstFrame replaces the array with the saved one, padded to
    /// CharacterCount, and forces entry 0 to true.
    /// </summary>
    public bool[] char_locks = new bool[Catalogue.CharacterCount];
    /// <summary>
    /// The same array objects as RarityTables, not copies. Character 0 is in none of them, which
    /// fits FirstFrame giving it to every player.
    /// </summary>
    public readonly int[] oneStar = RarityTables[0], twoStar = RarityTables[1], threeStar = RarityTables[2],
        fourStar = RarityTables[3], fiveStar = RarityTables[4], sparklyStar = RarityTables[5];
    public readonly Color4[] starColors;
    public readonly Color4 starColorDark;
    public readonly Gradient rainbow;
    public bool _rainbow;

    // Developer keys.
    public bool debugSneak;
    public int screenshotsTaken = 1;

    // Colours the flows share.
    public readonly Color4 whiteNoOpacity = new(1, 1, 1, 0.25f);
    /// <summary>
    /// Fully opaque, against the alpha of 0.25 in whiteNoOpacity, which still shows faintly.
    /// </summary>
    public readonly Color4 whiteFullOpacity = new(1, 1, 1, 1);

    /// <summary>
    /// The builder receives this object before creation is finished: content, tuning and audio are
    /// set, but organizedCharacters and categorizedAccessories are still empty.
    /// </summary>
    public GameController(GamePlatform platform, Catalogue catalogue, Action<GameController> buildScene)
    {
        _platform = platform;
        prefs = new SavedValues(platform.Save, platform.Log);

        _chars = catalogue.Characters.ToList();
        // The ranges are fixed, so GetRange throws if the catalogue has fewer than 30 characters.
        // A group's entry i is _chars[5 * group + i]; bigCats[2], for example, is _chars[7].
        cats = _chars.GetRange(0, 5).ToArray();
        bigCats = _chars.GetRange(5, 5).ToArray();
        dogs = _chars.GetRange(10, 5).ToArray();
        fantasy = _chars.GetRange(15, 5).ToArray();
        smallAnimals = _chars.GetRange(20, 5).ToArray();
        undersea = _chars.GetRange(25, 5).ToArray();
        // Taken by position, in the order of accessoryCategories; a catalogue in another order
        // would put hats in the glasses field without any error.
        var a = catalogue.Accessories;
        (hats, glasses, necklaces, holdables, capes) = (a[0], a[1], a[2], a[3], a[4]);
        (particles, characterSkins, ropes, orcSkins, backgrounds) = (a[5], a[6], a[7], a[8], a[9]);
        aliceAccessories = catalogue.MonthlyBanner;
        standardAccessories = catalogue.StandardBanner;

        var t = catalogue.Tuning;
        (_speed, _brawn, _luck, _sneak, _tiny, _statNames) = (t._speed, t._brawn, t._luck, t._sneak, t._tiny, t._statNames);
        weights = t.weights;
        timeToWaitMin = t.timeToWaitMin;
        orc_TimeToLerp = t.orc_TimeToLerp;
        // A list of its own, because a restarted game is built from the same catalogue and must
        // not inherit changes made to this one.
        orc_colors = new List<Color4>(t.orc_colors);
        starColors = t.starColors;
        starColorDark = t.starColorDark;
        rainbow = t.rainbow;

        var audio = platform.Audio;
        (audioSource, music, chirping, ropeClimb, victory) = (audio.Effects, audio.Music, audio.Chirping, audio.RopeClimb, audio.Victory);

        // The authored scene exists before the controller's creation steps run.
        buildScene(this);

        // Creation, in this order.
        ItemFill();
        AccessoriesLoad();
        OrganizeSomeCharacters();
        LoadCategorizedAccessories();
    }

    public GamePlatform Platform => _platform;
    private Clock Clock => _platform.Clock;
    private IRandom Random => _platform.Random;
    private ISaveStore Store => _platform.Save;
    private float DeltaTime => _platform.Clock.DeltaTime;

    /// <summary>Starts a sequence; its first step runs before this returns.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) => _platform.Sequences.Start(routine, name);
    /// <summary>
    /// Starts a move of the shared figure or its stars (a bounce, a burst) that no screen owns: leaving a screen must
    /// not freeze the figure mid-squash or strand stars outside their pool.
    /// </summary>
    private Sequence StartDecoration(IEnumerator routine, string? name = null) => _platform.Sequences.StartUnowned(routine, name);

    public void StopSequence(string name) => _platform.Sequences.Stop(name);
    public void StopSequence(Sequence? sequence) => _platform.Sequences.Stop(sequence);

    /// <summary>Puts clip slot n on a source and plays it.</summary>
    public void PlayClip(AudioSource source, int clip)
    {
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// Plays on the shared effects source and so replaces its Clip, including the BreathIn that
    /// FirstFrame leaves there.
    /// </summary>
    public void PlayClip(int clip) => PlayClip(audioSource, clip);

    public void SaveInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>
    /// The invariant culture keeps the text the same whatever the machine's regional settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The label does not follow the field; call this after changing coins.
    /// </summary>
    private void ShowCoins() => coin_txt.Text = Decimal(coins);
    private void ShowPearls() => pearl_txt.Text = Decimal(pearls);

    public void OrganizeSomeCharacters() =>
        organizedCharacters = new[] { cats, bigCats, dogs, fantasy, smallAnimals, undersea };

    public void LoadCategorizedAccessories()
    {
        // Emptied first because the list lives as long as the controller: a second call would
        // otherwise leave 20 entries and shift nothing into place for the labels.
        categorizedAccessories.Clear();
        categorizedAccessories.AddRange(new[] { hats, glasses, necklaces, holdables, capes, particles, characterSkins, ropes, orcSkins, backgrounds });
    }

    /// <summary>The height of the canvas times a fraction.</summary>
    public float getRelativePosition(float percent) => RT[(int)Names.canvas].Size.Y * percent;

    private static Vector2 V(float x, float y) => new(x, y);
}
