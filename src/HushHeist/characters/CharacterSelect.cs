using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// Choosing from the roster: a tap previews a character, the pick button puts an owned one in play with
// its stats, and the pearl button unlocks a locked one after a yes.
public sealed partial class GameController
{
    public Element cs_pick_character = null!, cs_pearl_button = null!, areYouSure = null!, areYouSureBox = null!, unlockYes = null!, unlockNo = null!;
    public Label pearls_button_txt = null!, unlockQuestion = null!;
    public int pearlCheck;
    private const string PearlShake = "PearlShake";
    /// <summary>Pearl price of an unlock by rarity, one star to sparkly.</summary>
    public static readonly int[] UnlockPrices = { 50, 100, 150, 250, 300, 500 };

    public static int UnlockPrice(int starValue) => UnlockPrices[Math.Clamp(starValue, 0, UnlockPrices.Length - 1)];

    /// <summary>A slot of the roster: the figure shows that character, with the pick or the pearl button.</summary>
    public void CharSelectButton(int n)
    {
        PlayClip(Clip.Choice);
        StopSequence("PulsateCharacter");
        character.Scale = Vector2.One;
        PreviewRay(n);
        ShowRarity(n);
        storedPotentialCharacter = n;
        MarkPreviewedSlot();
        var owned = char_locks[n];
        cs_pearl_button.SetActive(!owned);
        cs_pick_character.SetActive(owned);
        cs_pick_character.Scale = Vector2.One;
        if (!owned)
        {
            pearlCheck = UnlockPrice(_chars[n].starValue);
            pearls_button_txt.Text = Decimal(pearlCheck);
        }
        LoadCharacterSingle(n);
        char_select_name_txt.Text = names[n];
        StartSequence(PulsateCharacter(), "PulsateCharacter");
        if (charactersUnseen[n])
        {
            MarkUnseen(n, false);
            ShowRosterUnseenMarks();
        }
    }

    /// <summary>The previewed character goes into play: its stat levels become the run's numbers, saved with it in one commit.</summary>
    public void PickCharacter()
    {
        audioSource.Pitch = 1f;
        PlayClip(Clip.Choice);
        currentChar = storedPotentialCharacter;
        var r = _chars[currentChar];
        speed = _speed[r.speed];
        luck = _luck[r.luck];
        brawn = _brawn[r.brawn];
        sneak = _sneak[r.sneak];
        tiny = _tiny[r.tiny];
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.CurrentCharacter, currentChar);
            Store.SetFloat(SaveKeys.Speed, speed);
            Store.SetInt(SaveKeys.Luck, luck);
            Store.SetFloat(SaveKeys.Brawn, brawn);
            Store.SetInt(SaveKeys.Sneak, sneak);
            Store.SetInt(SaveKeys.Tiny, tiny);
        }
        SwitchParticles(character_accessories[7 * currentChar + 5]);
        StartSequence(Close_CharacterChange());
    }

    public void _PearlChecker()
    {
        audioSource.Pitch = 1f;
        PlayClip(Clip.Open);
        if (pearls < pearlCheck)
        {
            // Short of pearls: the button shakes and the counter flashes, and nothing is spent.
            StopSequence(PearlShake);
            StartSequence(NotEnoughPearls(), PearlShake);
            return;
        }
        StartPanelMove(AreUSure());
    }

    private IEnumerator NotEnoughPearls() => ShakeShortOf(cs_pearl_button, pearl_txt);

    /// <summary>The question names what a yes costs, so nobody pays without seeing the price.</summary>
    public static string UnlockQuestion(int price) =>
        "UNLOCK THIS CHARACTER\nFOR " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " PEARLS?";

    public IEnumerator AreUSure()
    {
        unlockQuestion.Text = UnlockQuestion(pearlCheck);
        areYouSure.SetActive(true);
        unlockYes.Button!.Enabled = false;
        unlockNo.Button!.Enabled = false;
        yield return PopIn(areYouSureBox, PopAxes.Height);
        unlockYes.Button!.Enabled = true;
        unlockNo.Button!.Enabled = true;
    }

    /// <summary>Both answers are spent by the first: a second yes never pays or counts twice.</summary>
    private void AnswerGiven()
    {
        unlockYes.Button!.Enabled = false;
        unlockNo.Button!.Enabled = false;
    }

    public void No()
    {
        AnswerGiven();
        StartPanelMove(_No());
    }

    public IEnumerator _No()
    {
        PlayClip(Clip.Close);
        yield return PopOut(areYouSureBox, PopAxes.Height);
        areYouSure.SetActive(false);
    }

    public void Yes()
    {
        AnswerGiven();
        StartPanelMove(_Yes());
    }

    public IEnumerator _Yes()
    {
        var n = storedPotentialCharacter;
        var price = pearlCheck;
        // Only a locked character is for sale: a question left open over one already owned (the character in play
        // shown again behind it) closes without paying.
        if (char_locks[n] || pearls < price)
        {
            PlayClip(Clip.Close);
            yield return PopOut(areYouSureBox, PopAxes.Height);
            areYouSure.SetActive(false);
            yield break;
        }
        PlayClip(Clip.Choice);
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.Pearls, pearls - price);
            OwnCharacter(n);
        }
        LoadCharacterSingle(n);
        ShowPortrait(n);
        yield return PopOut(areYouSureBox, PopAxes.Height);
        pearls -= price;
        ShowPearls();
        cs_pick_character.SetActive(true);
        cs_pearl_button.SetActive(false);
        yield return SingleImageScaler(0.15f, cs_pick_character, V(1.25f, 1.25f), V(0.75f, 0.75f));
        yield return SingleImageScaler(0.1f, cs_pick_character, V(0.75f, 0.75f), Vector2.One);
        areYouSure.SetActive(false);
    }
}
