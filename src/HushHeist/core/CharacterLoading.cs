using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// Dressing the figure as a character, reading the balances and stats, and making the star pool.
public sealed partial class GameController
{
    // Speed and brawn scale the trip's timings: zero, negative or endless times would stall or
    // reverse the descent, so a saved stat is kept between these.
    private const float MinStatTime = 0.01f, MaxStatTime = 10f;

    /// <summary>Dresses the figure as character num: its own look or skin, and its worn pieces.</summary>
    public void LoadCharacterSingle(int num)
    {
        var b = _chars[num];
        if (!char_locks[num])
        {
            // A locked character shows as a black silhouette wearing nothing.
            SetPart(0, b.ears, Color4.Black);
            SetPart(1, b.backLegs, Color4.Black);
            SetPart(2, b.body, Color4.Black);
            SetPart(3, b.mouth, Color4.Black);
            SetPart(4, b.eyes, Color4.Black);
            SetPart(5, b.frontLegs, Color4.Black);
            imgs[6].Sprite = hats[0].Image(0);
            imgs[7].Sprite = glasses[0].Image(0);
            imgs[8].Sprite = necklaces[0].Image(0);
            imgs[9].Sprite = holdables[0].Image(0);
            imgs[10].Sprite = capes[0].Image(0);
            return;
        }

        // The same code the dress-up room equips with, so a restart shows the look the player left.
        DressBody(num, WornBy(num, 6));
        WearPieces(num);
    }

    private void SetPart(int index, string? sprite, Color4 colour)
    {
        imgs[index].Sprite = sprite;
        imgs[index].Color = colour;
    }

    /// <summary>Reads balances, stats, the high score and the daily count, one value per frame.</summary>
    public IEnumerator LoadMinorStuff()
    {
        coins = prefs.GetIntIn(SaveKeys.Coins, 0, 0, int.MaxValue);
        yield return null;
        pearls = prefs.GetIntIn(SaveKeys.Pearls, 0, 0, int.MaxValue);
        yield return null;
        tickets = prefs.GetIntIn(SaveKeys.Tickets, 0, 0, int.MaxValue);
        yield return null;
        ApplyDateRule();
        yield return null;
        speed = prefs.GetFloatIn(SaveKeys.Speed, 1f, MinStatTime, MaxStatTime);
        yield return null;
        luck = prefs.GetIntIn(SaveKeys.Luck, 0, 0, int.MaxValue);
        yield return null;
        brawn = prefs.GetFloatIn(SaveKeys.Brawn, 1f, MinStatTime, MaxStatTime);
        yield return null;
        sneak = prefs.GetIntIn(SaveKeys.Sneak, 0, 0, int.MaxValue);
        yield return null;
        tiny = prefs.GetIntIn(SaveKeys.Tiny, 10, 0, int.MaxValue);
        yield return null;
        highScore = prefs.GetIntIn(SaveKeys.HighScore, 0, 0, int.MaxValue);
        yield return null;

        var face = RT[(int)Names.orc_face];
        var spikes = RT[(int)Names.orc_spikes];
        yield return OrcSkinSteps(global_accessories[1]);
        orc_face_start = face.AnchoredPosition;
        orc_face_end = orc_face_start - V(0, 15);
        yield return null;
        orc_spikes_start = spikes.AnchoredPosition;
        orc_spikes_end = orc_spikes_start - V(0, 15);
        yield return null;
        orcbreath = OrcBreathing();
    }

    /// <summary>The daily count is valid for one date text; any other text (a new day, a new wording) resets it.</summary>
    private void ApplyDateRule()
    {
        var today = _platform.Date.TodayText();
        var date = Store.GetString(SaveKeys.LastDate, today);
        using var _ = Store.Transaction();
        if (today != date)
        {
            dailiesDone = 0;
            Store.SetInt(SaveKeys.DailiesDone, 0);
            date = today;
        }
        else
        {
            dailiesDone = prefs.GetIntIn(SaveKeys.DailiesDone, 0, 0, DailyChestsPerDay);
        }
        Store.SetString(SaveKeys.LastDate, date);
    }

    /// <summary>Makes the pool of eight hidden particle stars, one per frame.</summary>
    public IEnumerator LoadStarsNoResourcesLoad()
    {
        for (var pass = 0; pass < 2; pass++)
        {
            for (var j = 0; j < 4; j++)
            {
                _storedStars.Add(MakeStar(j, _storedStars.Count));
                yield return null;
            }
        }
    }

    /// <summary>A new hidden star under the rope holder's particle holder, showing picture j of the worn particles.</summary>
    private Element MakeStar(int j, int index)
    {
        var p = particles[character_accessories[7 * currentChar + 5]];
        var star = _stars.CopyTo(ropeRig.Particles, "Star " + Decimal(index));
        star.WorldPosition = ropeRig.Holder.WorldPosition;
        star.WorldRotation = 0;
        star.Image!.Sprite = p.Image(j);
        star.Image.Color = p.skinColor;
        star.SetActive(false);
        return star;
    }
}
