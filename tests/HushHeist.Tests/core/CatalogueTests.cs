/*
 * Checks the shipped content from two sides. The first tests read the catalogue held by TestGame
 * and pin facts about names, accessories, pictures and tuning. The theory then copies the JSON
 * files to a temporary folder, damages one value and expects Catalogue.Load to refuse the folder
 * with a ContentException that points to the damage.
 */
using System.Text.Json.Nodes;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class CatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_is_complete_and_every_picture_exists()
    {
        var c = TestGame.Catalogue;
        // Compares order as well as content, so a character moved in the JSON must move in
        // DisplayNames too.
        Assert.Equal(GameController.DisplayNames, c.Characters.Select(x => x._name));
        Assert.Equal(0, c.Characters[0].starValue);
        Assert.All(c.Accessories, category => Assert.NotEmpty(category));
        Assert.True(c.Accessories[0].Length >= 16);
        // The range takes indexes 13, 14 and 15, which is why the length of 16 is checked first.
        Assert.Equal(new[] { "BRONZE CROWN", "SILVER CROWN", "GOLDEN CROWN" }, c.Accessories[0][13..16].Select(h => h._name));
        Assert.Contains(c.Accessories[1], g => g.removeEyes);
        Assert.Contains(c.Accessories[8], o => o.allColor && o.positionInArray > 0);
        Assert.Contains(c.Accessories[9], b => b.skyShown && b.positionInArray > 0);
        Assert.Contains(c.Accessories[9], b => !b.skyShown);
        Assert.Contains(c.MonthlyBanner, e => c.StandardBanner.Contains(e));
        var art = Path.Combine(GameSession.DefaultContentFolder, "art");
        // Gathers the missing names first, so a failure lists them together and not just the
        // first.
        var missing = c.PictureNames().Distinct().Where(n => !File.Exists(Path.Combine(art, n + ".svg"))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Faster_and_luckier_levels_really_are_faster_and_luckier()
    {
        var t = TestGame.Catalogue.Tuning;
        // The speed and brawn tables shrink as levels rise, so a smaller number is the better one;
        // luck grows instead.
        Assert.True(t._speed[^1] < t._speed[0] * 0.6f);
        Assert.True(t._brawn[^1] < t._brawn[0] * 0.6f);
        Assert.True(t._luck[^1] >= t._luck[0] + 30);
        Assert.Equal(4, t.weights.Length);
        Assert.Equal(6, t.starColors.Length);
    }

    /// <summary>
    /// Each row holds the file to damage, the edit, and how the message must begin. Records are
    /// named by index and, where the row expects it, by name; the wings row expects a JSON path
    /// instead.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Breakages => new()
    {
        { "characters.json", j => j["characters"]![3]!["speed"] = 9, "characters.json: characters[3] (HIMALAYAN): field 'speed'" },
        { "characters.json", j => j["characters"]![0]!["starValue"] = 2, "characters.json: characters[0] (WHIPPY): field 'starValue'" },
        { "characters.json", j => j["characters"]![5]!["bodyColor"] = "orange", "characters.json: characters[5] (LION): field 'bodyColor'" },
        { "characters.json", j => j["characters"]![7]!["eyes"] = "", "characters.json: characters[7] (TIGER): field 'eyes'" },
        { "characters.json", j => j["characters"]![2]!["wings"] = 1, "characters.json: $.characters[2].wings" },
        { "accessories_scene.json", j => j["backgrounds"]![1]!["images"] = new JsonArray("scene/bg_cave_back"), "accessories_scene.json: backgrounds[1] (CRYSTAL CAVE): field 'images'" },
        { "banners.json", j => j["monthly"]![0]!["positionInArray"] = 999, "banners.json: monthly[0]: field 'positionInArray'" },
        { "tuning.json", j => j["weights"] = new JsonArray(1.0, 2.0), "tuning.json: field 'weights'" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_content_file_stops_with_a_message_naming_file_record_and_field(string file, Action<JsonNode> breakIt, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("hush-heist-content-").FullName;
        try
        {
            // Every JSON file is copied, so the rest of the content stays valid and the damaged
            // value is the only reason to fail.
            foreach (var f in Directory.GetFiles(GameSession.DefaultContentFolder, "*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            var path = Path.Combine(folder, file);
            var json = JsonNode.Parse(File.ReadAllText(path))!;
            breakIt(json);
            File.WriteAllText(path, json.ToJsonString());
            var e = Assert.Throws<ContentException>(() => Catalogue.Load(folder));
            // Only the beginning is fixed, so the explanation after the field name can be reworded
            // freely.
            Assert.StartsWith(expected, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
