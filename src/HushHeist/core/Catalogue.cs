/*
 * Loads the game's authored content from five JSON files and refuses to hand any of it over until
 * the checks pass. Load parses the files into private shapes that mirror the JSON, then builds the
 * public records from them, throwing a ContentException at the first rule broken. The order
 * matters: tuning is converted first because its table lengths limit the characters' stat levels,
 * and accessories come before banners because a banner picks its entries out of them. Positions in
 * the arrays serve as the identities of characters, categories and entries.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>A content file that cannot be used; the message names the file, the record and the field.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>The authored content: characters, accessories, banners, stat tables and tuning values.</summary>
public sealed partial class Catalogue
{
    public const int CharacterCount = 30;
    /// <summary>
    /// The length shared by CategoryKeys, ImagesNeeded and the byKey list in BuildAccessories. A
    /// new category has to be added to these in the same position, and the "0 to 9" in the banner
    /// message is plain text that must follow.
    /// </summary>
    public const int CategoryCount = 10;
    /// <summary>
    /// The index here is the category number stored in AccessoryBase.type and written in the banner
    /// file. Reordering the keys would therefore point existing banner entries at other categories.
    /// </summary>
    public static readonly string[] CategoryKeys =
        { "hats", "glasses", "necklaces", "holdables", "capes", "particles", "characterSkins", "ropes", "orcSkins", "backgrounds" };
    /// <summary>How many pictures an entry of each category needs at least.</summary>
    public static readonly int[] ImagesNeeded = { 1, 1, 1, 1, 1, 4, 9, 1, 3, 2 };

    /// <summary>
    /// Indexed by character number; BuildCharacters makes sure that entry i carries
    /// GameController.DisplayNames[i].
    /// </summary>
    public required CharacterBase[] Characters { get; init; }
    /// <summary>
    /// First index is the category, second the entry; each entry repeats the pair in type and
    /// positionInArray.
    /// </summary>
    public required AccessoryBase[][] Accessories { get; init; }
    /// <summary>
    /// Holds the same objects as Accessories, not copies, so a change to an entry shows in both.
    /// </summary>
    public required AccessoryBase[] MonthlyBanner { get; init; }
    public required AccessoryBase[] StandardBanner { get; init; }
    public required Tuning Tuning { get; init; }

    /// <summary>Every picture name the catalogue refers to.</summary>
    public IEnumerable<string> PictureNames()
    {
        // Names come out lazily and may repeat when records share a picture. The banners need no
        // walk of their own, since their entries already sit in Accessories.
        foreach (var c in Characters)
        {
            yield return c.backLegs; yield return c.ears; yield return c.body;
            yield return c.mouth; yield return c.eyes; yield return c.frontLegs;
        }
        foreach (var category in Accessories)
        foreach (var a in category)
        {
            // An empty name stands for "nothing worn" and keeps its place in the array, so it is
            // skipped here and not treated as a picture.
            foreach (var image in a.images) if (image.Length > 0) yield return image;
            if (!string.IsNullOrEmpty(a.icon)) yield return a.icon;
            if (!string.IsNullOrEmpty(a.item_icon)) yield return a.item_icon;
        }
    }

    // The readers are generated at build time: reflection-made readers cost a start their compilation and
    // kept the generated code in memory for the game's whole life.
    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(CharacterFile))]
    [JsonSerializable(typeof(AccessoryFile))]
    [JsonSerializable(typeof(BannerFile))]
    [JsonSerializable(typeof(TuningFile))]
    private sealed partial class ContentJson : JsonSerializerContext;

    /// <summary>Loads and checks every content file in the folder.</summary>
    public static Catalogue Load(string contentFolder)
    {
        var characters = Read<CharacterFile>(contentFolder, "characters.json");
        // Worn pieces and scene pieces are authored in separate files.
        var worn = Read<AccessoryFile>(contentFolder, "accessories_worn.json");
        var sceneEntries = Read<AccessoryFile>(contentFolder, "accessories_scene.json");
        var banners = Read<BannerFile>(contentFolder, "banners.json");
        var tuning = Read<TuningFile>(contentFolder, "tuning.json");

        var t = tuning.ToTuning("tuning.json");
        var chars = BuildCharacters(characters, t);
        var cats = BuildAccessories(worn, sceneEntries);
        return new Catalogue
        {
            Characters = chars,
            Accessories = cats,
            MonthlyBanner = BuildBanner(banners.monthly, "monthly", cats),
            StandardBanner = BuildBanner(banners.standard, "standard", cats),
            Tuning = t,
        };
    }

    /// <summary>
    /// A missing file and malformed JSON both leave as ContentException, so a caller has one type
    /// to catch for bad content. Other read failures, such as a locked file, pass through
    /// unchanged.
    /// </summary>
    private static T Read<T>(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException($"{file}: the file is missing (looked in {folder}).");
        try
        {
            using var stream = File.OpenRead(path);
            // The lookup succeeds for the types listed in the JsonSerializable attributes on
            // ContentJson; a new file shape needs its own attribute there before it can be read.
            var type = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ContentJson.Default.GetTypeInfo(typeof(T))!;
            // Deserialize returns null when the file holds just the JSON word null. A file of zero
            // bytes raises a JsonException instead and is reported by the catch below.
            return JsonSerializer.Deserialize(stream, type) ?? throw new ContentException($"{file}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: {e.Path ?? "(top)"}: {FirstLine(e.Message)}");
        }
    }

    /// <summary>
    /// The JSON reader appends the path and position to its message, and the path is already
    /// printed by the caller. "Bad value. Path: $.hats[2] | LineNumber: 4" is cut to "Bad value";
    /// text without the marker comes back whole.
    /// </summary>
    private static string FirstLine(string text)
    {
        var cut = text.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? text[..cut] : text;
    }

    /// <summary>
    /// Checks run in file order, and each message carries the index and name, so an author can find
    /// the record at fault.
    /// </summary>
    private static CharacterBase[] BuildCharacters(CharacterFile file, Tuning tuning)
    {
        const string f = "characters.json";
        var list = file.characters ?? throw new ContentException($"{f}: field 'characters' is missing.");
        if (list.Length != CharacterCount)
            throw new ContentException($"{f}: field 'characters' holds {list.Length} records; the game needs exactly {CharacterCount}.");
        var result = new CharacterBase[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var r = list[i] ?? throw new ContentException($"{f}: characters[{i}] is null.");
            var where = $"{f}: characters[{i}] ({r._name})";
            // Locks, rarity tables and the figure are all looked up by number, so two swapped
            // records would give each character the other's place. Comparing the name at each
            // position catches that.
            if (r._name != GameController.DisplayNames[i])
                throw new ContentException($"{where}: field '_name' must be \"{GameController.DisplayNames[i]}\" for character {i}.");
            // The rarity is authored twice, here and in the draw tables; the load fails when they
            // disagree, so both must be changed together.
            var expectedStars = RarityOf(i);
            if (r.starValue != expectedStars)
                throw new ContentException($"{where}: field 'starValue' is {r.starValue}, but its rarity table gives {expectedStars}.");
            Level(where, "speed", r.speed, tuning._speed.Length);
            Level(where, "luck", r.luck, tuning._luck.Length);
            Level(where, "brawn", r.brawn, tuning._brawn.Length);
            Level(where, "sneak", r.sneak, tuning._sneak.Length);
            Level(where, "tiny", r.tiny, tuning._tiny.Length);
            if (r.maxStat is < 0 or > 5) throw new ContentException($"{where}: field 'maxStat' is {r.maxStat}; it must be 0 to 5.");
            result[i] = new CharacterBase
            {
                _name = r._name, starValue = r.starValue,
                speed = r.speed, luck = r.luck, brawn = r.brawn, sneak = r.sneak, tiny = r.tiny, maxStat = r.maxStat,
                backLegs = Picture(where, "backLegs", r.backLegs), ears = Picture(where, "ears", r.ears),
                body = Picture(where, "body", r.body), mouth = Picture(where, "mouth", r.mouth),
                eyes = Picture(where, "eyes", r.eyes), frontLegs = Picture(where, "frontLegs", r.frontLegs),
                bodyColor = Colour(where, "bodyColor", r.bodyColor, Color4.White),
                frontLegsColor = Colour(where, "frontLegsColor", r.frontLegsColor, Color4.White),
            };
        }
        return result;
    }

    /// <summary>The rarity (0 one star … 5 sparkly) a character's draw table gives it; character 0 counts as one star.</summary>
    public static int RarityOf(int character)
    {
        // Tables are searched from the lowest rarity up, so a character listed in tables 2 and 4
        // gets 2.
        for (var r = 0; r < GameController.RarityTables.Length; r++)
            if (Array.IndexOf(GameController.RarityTables[r], character) >= 0) return r;
        // Reached by a character that no table lists; its record must then have starValue 0.
        return 0;
    }

    private static AccessoryBase[][] BuildAccessories(AccessoryFile worn, AccessoryFile scene)
    {
        // Must keep the order of CategoryKeys: the first seven lists come from the worn file and
        // the last three from the scene file, which is the split that c <= 6 repeats for the error
        // messages.
        var byKey = new[] { worn.hats, worn.glasses, worn.necklaces, worn.holdables, worn.capes, worn.particles,
            worn.characterSkins, scene.ropes, scene.orcSkins, scene.backgrounds };
        var result = new AccessoryBase[CategoryCount][];
        for (var c = 0; c < CategoryCount; c++)
        {
            var f = c <= 6 ? "accessories_worn.json" : "accessories_scene.json";
            var entries = byKey[c] ?? throw new ContentException($"{f}: field '{CategoryKeys[c]}' is missing.");
            // Entry 0 is the default look, and a locked character is drawn with it, so an empty
            // list could not be shown.
            if (entries.Length == 0) throw new ContentException($"{f}: '{CategoryKeys[c]}' needs its default entry 0.");
            result[c] = new AccessoryBase[entries.Length];
            for (var i = 0; i < entries.Length; i++)
            {
                var r = entries[i] ?? throw new ContentException($"{f}: {CategoryKeys[c]}[{i}] is null.");
                var where = $"{f}: {CategoryKeys[c]}[{i}] ({r._name})";
                // A missing list becomes an empty one, for which Image returns null at every
                // index. The count checked next is a minimum: extra pictures are kept, and an
                // empty name counts as one.
                var images = r.images ?? Array.Empty<string>();
                // Entry 0 may show nothing in the worn slots; every other entry needs its pictures.
                if (images.Length < ImagesNeeded[c] && !(i == 0 && c <= 4))
                    throw new ContentException($"{where}: field 'images' holds {images.Length} pictures; this category needs {ImagesNeeded[c]}.");
                // The type and position are taken from the loops, not from the file, so they match
                // the place where the entry is stored.
                result[c][i] = new AccessoryBase
                {
                    _name = r._name ?? "", icon = r.icon, item_icon = r.item_icon, images = images,
                    skinColor = Colour(where, "skinColor", r.skinColor, Color4.White),
                    handsColor = Colour(where, "handsColor", r.handsColor, Color4.White),
                    feetColor = Colour(where, "feetColor", r.feetColor, Color4.White),
                    bgColor = Colour(where, "bgColor", r.bgColor, Color4.Black),
                    notCircleHands = r.notCircleHands, allColor = r.allColor, removeEyes = r.removeEyes,
                    skyShown = r.skyShown, cancel = r.cancel, type = c, positionInArray = i,
                };
            }
        }
        // Index 15 exists only from a length of 16 upwards.
        if (result[0].Length < 16)
            throw new ContentException($"accessories_worn.json: 'hats' holds {result[0].Length} entries; the crowns need entries 13, 14 and 15.");
        return result;
    }

    /// <summary>
    /// Turns each pair of category and position into the accessory it names. Order and repeats in
    /// the file are kept.
    /// </summary>
    private static AccessoryBase[] BuildBanner(BannerEntry[]? entries, string name, AccessoryBase[][] cats)
    {
        const string f = "banners.json";
        if (entries is null || entries.Length == 0) throw new ContentException($"{f}: field '{name}' is missing or empty.");
        var result = new AccessoryBase[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Has to come before the position check, which uses the type to index the categories.
            if (e.type is < 0 or >= CategoryCount)
                throw new ContentException($"{f}: {name}[{i}]: field 'type' is {e.type}; it must be 0 to 9.");
            // Position 0 is refused because it is the default look. A category of five entries
            // accepts 1 to 4, and one with only its default accepts nothing.
            if (e.positionInArray < 1 || e.positionInArray >= cats[e.type].Length)
                throw new ContentException($"{f}: {name}[{i}]: field 'positionInArray' is {e.positionInArray}; {CategoryKeys[e.type]} has entries 1 to {cats[e.type].Length - 1}.");
            result[i] = cats[e.type][e.positionInArray];
        }
        return result;
    }

    /// <summary>
    /// A level is an index into its tuning table: with four values in the table, 0 to 3 pass and 4
    /// is refused. Lengthening a table in the tuning file is enough to allow a higher level.
    /// </summary>
    private static void Level(string where, string field, int value, int tableLength)
    {
        if (value < 0 || value >= tableLength)
            throw new ContentException($"{where}: field '{field}' is {value}; the {field} table has levels 0 to {tableLength - 1}.");
    }

    /// <summary>
    /// Checks that a name was written, not that a picture of that name exists.
    /// </summary>
    private static string Picture(string where, string field, string? value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ContentException($"{where}: field '{field}' names no picture.") : value;

    /// <summary>
    /// A field left out takes the fallback, while one that is present but unreadable stops the
    /// load, so a mistyped colour does not pass as the default.
    /// </summary>
    internal static Color4 Colour(string where, string field, string? value, Color4 fallback)
    {
        if (value is null) return fallback;
        return Color4.TryParseHex(value, out var c) ? c : throw new ContentException($"{where}: field '{field}' is \"{value}\", not a colour like \"#ff8800\".");
    }

    // File shapes, as authored; the JSON reader fills them.
#pragma warning disable CS0649
    private sealed class CharacterFile { public CharacterRecord?[]? characters; }
    /// <summary>
    /// Field names double as the JSON keys, and unknown keys are refused, so renaming a field here
    /// means renaming it in the content too. A number left out reads as 0, which is a valid stat
    /// level.
    /// </summary>
    private sealed class CharacterRecord
    {
        public string _name = "";
        public int starValue, speed, luck, brawn, sneak, tiny, maxStat;
        public string? backLegs, ears, body, mouth, eyes, frontLegs, bodyColor, frontLegsColor;
    }
    /// <summary>
    /// One shape serves both accessory files. BuildAccessories reads each list from one of them
    /// only, so a list placed solely in the other file is reported as missing.
    /// </summary>
    private sealed class AccessoryFile
    {
        public AccessoryRecord?[]? hats, glasses, necklaces, holdables, capes, particles, characterSkins, ropes, orcSkins, backgrounds;
    }
    private sealed class AccessoryRecord
    {
        public string? _name, icon, item_icon, skinColor, handsColor, feetColor, bgColor;
        public string[]? images;
        public bool notCircleHands, allColor, removeEyes, skyShown, cancel;
    }
    private sealed class BannerFile { public BannerEntry[]? monthly, standard; }
    /// <summary>
    /// Leaving out positionInArray gives 0, which BuildBanner refuses; leaving out type gives 0,
    /// meaning hats.
    /// </summary>
    private sealed class BannerEntry { public int type, positionInArray; }
    private sealed class TuningFile
    {
        public float[]? _speed, _brawn, weights;
        public int[]? _luck, _sneak, _tiny;
        public string[]? _statNames, orc_colors, starColors;
        public string? starColorDark;
        public float timeToWaitMin, orc_TimeToLerp;
        public GradientKey[]? rainbow;

        public Tuning ToTuning(string f)
        {
            // A missing array and a short one fail alike. Longer arrays pass, so code that reads
            // these values should go by their length.
            T[] Need<T>(T[]? a, string name, int min) =>
                a is null || a.Length < min ? throw new ContentException($"{f}: field '{name}' needs at least {min} values.") : a;
            var colours = Need(orc_colors, "orc_colors", 2).Select((c, i) => Colour($"{f}: orc_colors[{i}]", "orc_colors", c, Color4.White)).ToList();
            var stars = Need(starColors, "starColors", 6).Select((c, i) => Colour($"{f}: starColors[{i}]", "starColors", c, Color4.White)).ToArray();
            var keys = Need(rainbow, "rainbow", 2).Select((k, i) => (k.position, Colour($"{f}: rainbow[{i}]", "colour", k.colour, Color4.White))).ToArray();
            // A time left out of the file reads as 0, so this check also catches a missing field.
            if (timeToWaitMin <= 0) throw new ContentException($"{f}: field 'timeToWaitMin' must be above 0.");
            if (orc_TimeToLerp <= 0) throw new ContentException($"{f}: field 'orc_TimeToLerp' must be above 0.");
            // Each of the five stat tables needs at least one value, which makes level 0 valid for
            // every stat.
            return new Tuning
            {
                _speed = Need(_speed, "_speed", 1), _brawn = Need(_brawn, "_brawn", 1),
                _luck = Need(_luck, "_luck", 1), _sneak = Need(_sneak, "_sneak", 1), _tiny = Need(_tiny, "_tiny", 1),
                _statNames = Need(_statNames, "_statNames", 6), weights = Need(weights, "weights", 4),
                timeToWaitMin = timeToWaitMin, orc_TimeToLerp = orc_TimeToLerp, orc_colors = colours,
                starColors = stars, starColorDark = Colour(f, "starColorDark", starColorDark, Color4.Black),
                rainbow = new Gradient(keys),
            };
        }
    }
    private sealed class GradientKey { public float position; public string? colour; }
#pragma warning restore CS0649
}

/// <summary>Stat tables and the tuning values of a run.</summary>
public sealed class Tuning
{
    /// <summary>
    /// The lengths of the five stat tables set the highest levels a character record may use. The
    /// arrays are the ones the JSON reader filled, passed on without copying.
    /// </summary>
    public required float[] _speed, _brawn, weights;
    public required int[] _luck, _sneak, _tiny;
    public required string[] _statNames;
    public required float timeToWaitMin, orc_TimeToLerp;
    public required List<Color4> orc_colors;
    public required Color4[] starColors;
    public required Color4 starColorDark;
    public required Gradient rainbow;
}
