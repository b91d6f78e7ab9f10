using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The roster: the character in play as a preview on the rope, six categories of five portrait slots,
// the info panel, and the ways out to the title or to a draw.
public sealed partial class GameController
{
    public Element charSelectButtonHolder = null!, charSelectReturnButton = null!, x_charSelect = null!, info_panel = null!;
    /// <summary>
    /// Character buttons come first, in character order, and two other buttons close the list;
    /// CharSelectSetup relies on that order.
    /// </summary>
    public readonly List<Button> char_buttons = new();
    /// <summary>
    /// Indexed by character number, CategorySize * category + place, so it needs an entry for all
    /// thirty.
    /// </summary>
    public RosterSlotRig[] rosterSlots = Array.Empty<RosterSlotRig>();
    public Image goldRay = null!;
    /// <summary>
    /// curPanel is set as soon as a category is pressed and tells the closing code which panel to
    /// hide; currentPanel follows once the category buttons have popped out and is what the arrows
    /// step from.
    /// </summary>
    public int curPanel, currentPanel, storedPotentialCharacter, tempCategoryLengthThing;
    public const int CategorySize = 5, CategoryCount = 6;

    public Element[] rosterPanels = Array.Empty<Element>();
    private Element RosterPanel(int k) => rosterPanels[k];

    /// <summary>Wires the roster's character slots; the last two buttons keep their own handlers.</summary>
    public void CharSelectSetup()
    {
        // With 32 buttons k runs from 0 to 29; with two or fewer the loop does nothing.
        for (var k = 0; k <= char_buttons.Count - 3; k++)
        {
            // A for loop has one k shared by all its lambdas, so without this copy each handler
            // would pass the final value of k.
            var index = k;
            char_buttons[k].OnClick(() => CharSelectButton(index));
        }
    }

    /// <summary>Wires a category button of the roster.</summary>
    public void AbstractButtonSetup(int num) =>
        charSelectButtonHolder.GetChild(num).Button!.OnClick(() => CategorySelect(num));

    /// <summary>A portrait shows the character's own look when owned, a black silhouette when not.</summary>
    private void ShowPortrait(int n)
    {
        var layers = rosterSlots[n].Portrait.Layers;
        // Dressing comes before the lock test so that the black tint is laid over the finished
        // look. A true lock entry means owned and returns before the tint.
        DressBody(layers, n, 0);
        if (char_locks[n]) return;
        foreach (var layer in layers) layer.Color = Color4.Black;
    }

    public void CharacterChange()
    {
        PlayClip(Clip.Open);
        StartSequence(NewCharacterChangeOpen());
    }

    /// <summary>The ray behind a previewed character by its rarity; sparkly ones get the rainbow.</summary>
    private void PreviewRay(int n)
    {
        var b = _chars[n];
        var sparkly = b.starValue == 5;
        _rainbow = sparkly;
        // Stopping first ends the rainbow left by the previous preview, and keeps a second one
        // from running when two sparkly characters follow each other.
        StopSequence("RainbowText");
        if (sparkly) StartSequence(RainbowText(), "RainbowText");
        // Rarity picks the ray: 5 is full size and rainbow, 4 is 0.75 and 3 is 0.7, both tinted by
        // the character's strongest stat, and below 3 both rays are hidden.
        if (b.starValue >= 3)
        {
            goldRay.Element.SetActive(true);
            goldRay.Element.Scale = sparkly ? Vector2.One : b.starValue == 4 ? V(0.75f, 0.75f) : V(0.7f, 0.7f);
            if (!sparkly) goldRay.Color = starColors[b.maxStat];
            SetGoldRayRainbow(sparkly);
        }
        else
        {
            goldRay.Element.SetActive(false);
            lightRay.Element.SetActive(false);
            lightRay.Color = Color4.White;
        }
    }

    /// <summary>The gold ray's rainbow and sparkles run only behind a sparkly character.</summary>
    private void SetGoldRayRainbow(bool on)
    {
        // Switching off leaves the colour alone, so the stat tint PreviewRay has just set
        // survives; switching on resets it to white.
        goldRay.Element.GetBehaviour<RainbowRay>()!.Enabled = on;
        if (on) goldRay.Color = Color4.White;
    }

    /// <summary>The labels of the preview: stars, name and stat.</summary>
    private void PreviewLabels(int n, string name)
    {
        ShowRarity(n);
        char_select_name_txt.Text = name;
    }

    public IEnumerator NewCharacterChangeOpen()
    {
        var roster = RT[(int)Names.char_select];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        _platform.App.PrepareScreen(roster);
        LeaveFor(ScreenId.Roster);
        roster.SetActive(true);
        charSelectButtonHolder.SetActive(true);
        charSelectButtonHolder.Scale = Vector2.One;
        foreach (var child in charSelectButtonHolder.Children) child.Button!.Enabled = true;
        title_screen.SetActive(false);
        SetRosterButtons(false);
        x_charSelect.SetActive(false);

        PreviewLabels(currentChar, _chars[currentChar]._name);
        ShowRosterUnseenMarks();
        char_select_name_txt.Element.SetActive(true);
        star_holder.SetActive(true);
        stat_name_txt.Element.SetActive(true);
        var name = char_select_name_txt.Element;
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, V(50, 50));
        AlphaLerper(0.25f, stat_name_txt.Element.Group!, 0f, 1f);
        SingleImageScaler(0.25f, stat_name_txt.Element, Vector2.Zero, Vector2.One);
        AlphaLerper(0.35f, name.Group!, 0f, 1f);
        SingleAnchorPositionLerper(0.35f, name, HomeOf(name), HomeOf(name) + NameRise);
        SingleImageScaler(0.25f, star_holder, V(1, 0), Vector2.One);
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, coin_counter_start);
        AlphaLerper(0.25f, coinCounter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.25f, coinCounter, coinCounter.AnchoredPosition, V(-25, 25));
        SingleAnchorPositionLerper(0.25f, roster, roster.AnchoredPosition, V(0, getRelativePosition(0.05f)));
        yield return SingleAnchorPositionLerper(0.25f, RT[(int)Names.circle], RT[(int)Names.circle].AnchoredPosition, V(0, getRelativePosition(0.32f)));
        PreviewRay(currentChar);
        StartSequence(PulsateCharacter(), "PulsateCharacter");
        SetRosterButtons(true);
        x_charSelect.SetActive(true);
        x_charSelect.Button!.Enabled = true;
        Arrive(ScreenId.Roster);
    }

    /// <summary>The thirty slots and the pick and pearl buttons take presses together, or not at all.</summary>
    private void SetRosterButtons(bool enabled)
    {
        foreach (var b in char_buttons) b.Enabled = enabled;
    }

    /// <summary>How far the roster's name label rises from its home as the roster opens.</summary>
    private static readonly Vector2 NameRise = new(0, 50);

    /// <summary>
    /// The previewed figure breathes gently while the roster is open, stepped by this sequence itself so that
    /// stopping it stops the breath; it breathes around the figure's resting size, never a mid-breath one.
    /// </summary>
    public IEnumerator PulsateCharacter()
    {
        var s = Vector2.One;
        var big = s + V(0.05f, 0.05f);
        while (true)
        {
            yield return Wait.Seconds(1);
            for (var elapsed = 0f; elapsed < 2f;)
            {
                // A second in, a second out, a write every frame from this very sequence.
                elapsed += DeltaTime;
                var t = Math.Min(elapsed, 2f);
                character.Scale = t < 1f ? Mix(s, big, t) : Mix(big, s, t - 1f);
                yield return null;
            }
        }
    }

    public void CategorySelect(int num)
    {
        curPanel = num;
        StartPanelMove(_CategorySelect(num));
    }

    public IEnumerator _CategorySelect(int k)
    {
        PlayClip(Clip.Open);
        // These stay off while a panel is open; _ReturnToButtons turns them back on.
        SetRosterCategoryButtons(false);
        yield return PopOut(charSelectButtonHolder, PopAxes.Height, 0.1f, 0.15f);
        // The arrows step on from the category chosen here.
        currentPanel = k;
        PaintPanel(k);
        var shown = RosterPanel(k);
        shown.SetActive(true);
        // The slots ignore presses until the panel has reached full width.
        SetSlotButtons(k, false);
        yield return PopIn(shown, PopAxes.Width, 0.15f, 0.15f);
        SetSlotButtons(k, true);
        charSelectReturnButton.SetActive(true);
        charSelectReturnButton.Button!.Enabled = false;
        yield return SingleImageScaler(0.1f, charSelectReturnButton, Vector2.Zero, Vector2.One);
        charSelectReturnButton.Button!.Enabled = true;
    }

    /// <summary>Every portrait of category k as its owner sees it: colour when owned, a silhouette when not.</summary>
    private void PaintPanel(int k)
    {
        tempCategoryLengthThing = CategorySize * k;
        for (var i = 0; i < CategorySize; i++) ShowPortrait(tempCategoryLengthThing + i);
        MarkPreviewedSlot();
    }

    /// <summary>The slot of the character on the rope wears a gold ring, so the player sees which one they are looking at.</summary>
    private void MarkPreviewedSlot()
    {
        for (var n = 0; n < rosterSlots.Length; n++) rosterSlots[n].SelectedRing.SetActive(n == storedPotentialCharacter);
    }

    private void SetRosterCategoryButtons(bool enabled)
    {
        // The holder's first six children must be the category buttons, in category order.
        for (var i = 0; i < CategoryCount; i++) charSelectButtonHolder.GetChild(i).Button!.Enabled = enabled;
    }

    private void SetSlotButtons(int k, bool enabled)
    {
        for (var i = 0; i < CategorySize; i++) rosterSlots[CategorySize * k + i].Slot.Button!.Enabled = enabled;
    }

    public void ReturnToButtons()
    {
        charSelectReturnButton.Button!.Enabled = false;
        StartPanelMove(_ReturnToButtons());
    }

    public IEnumerator _ReturnToButtons()
    {
        charSelectReturnButton.Button!.Enabled = false;
        yield return SingleImageScaler(0.1f, charSelectReturnButton, Vector2.One, Vector2.Zero);
        charSelectReturnButton.SetActive(false);
        // Going back drops an unconfirmed preview: the figure, ray and labels return to the
        // character in play, and the pick and pearl buttons go with it.
        storedPotentialCharacter = currentChar;
        LoadCharacterSingle(currentChar);
        PreviewRay(currentChar);
        PreviewLabels(currentChar, names[currentChar]);
        PlayClip(Clip.Close);
        cs_pick_character.SetActive(false);
        cs_pearl_button.SetActive(false);
        SetSlotButtons(curPanel, false);
        var shown = RosterPanel(curPanel);
        yield return PopOut(shown, PopAxes.Width, 0.1f, 0.15f);
        shown.SetActive(false);
        charSelectButtonHolder.SetActive(true);
        // The holder is active again but still growing, so its buttons wait until the pop-in is
        // done.
        SetRosterCategoryButtons(false);
        yield return PopIn(charSelectButtonHolder, PopAxes.Height, 0.15f, 0.15f);
        SetRosterCategoryButtons(true);
    }

    public void Return()
    {
        // One press is enough to leave; NewCharacterChangeOpen enables the button again.
        x_charSelect.Button!.Enabled = false;
        PlayClip(Clip.Close);
        StartSequence(Close_CharacterChange());
    }

    public void NewGacha()
    {
        PlayClip(Clip.Open);
        StartSequence(_NewGacha());
    }

    /// <summary>What every way out of the roster does first: the character in play back on the rope.</summary>
    private IEnumerator LeaveRoster()
    {
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        var name = char_select_name_txt.Element;
        SetRosterButtons(false);
        SetRosterCategoryButtons(false);
        charSelectReturnButton.SetActive(false);
        storedPotentialCharacter = currentChar;
        LoadCharacterSingle(currentChar);
        cs_pick_character.SetActive(false);
        cs_pearl_button.SetActive(false);
        x_charSelect.SetActive(false);
        StopSequence("PulsateCharacter");
        character.Scale = Vector2.One;
        _rainbow = false;
        StopSequence("RainbowText");
        goldRay.Element.SetActive(false);
        AlphaLerper(0.25f, stat_name_txt.Element.Group!, 1f, 0f);
        SingleImageScaler(0.25f, stat_name_txt.Element, Vector2.One, Vector2.Zero);
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start);
        AlphaLerper(0.25f, coinCounter.Group!, 0f, 1f);
        SingleAnchorPositionLerper(0.25f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start);
        SingleAnchorPositionLerper(0.25f, name, name.AnchoredPosition, HomeOf(name));
        AlphaLerper(0.25f, name.Group!, 1f, 0f);
        SingleImageScaler(0.25f, star_holder, Vector2.One, V(1, 0));
        yield break;
    }

    /// <summary>Once the roster has sunk: the open panel and the labels go.</summary>
    private void HideRoster()
    {
        RosterPanel(curPanel).SetActive(false);
        char_select_name_txt.Element.SetActive(false);
        star_holder.SetActive(false);
        stat_name_txt.Element.SetActive(false);
        RT[(int)Names.char_select].SetActive(false);
    }

    public IEnumerator Close_CharacterChange()
    {
        LeaveFor(ScreenId.Title);
        var roster = RT[(int)Names.char_select];
        yield return LeaveRoster();
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, settings_start);
        SingleAnchorPositionLerper(0.35f, roster, roster.AnchoredPosition, V(0, -400));
        yield return SinglePositionLerper(0.35f, RT[(int)Names.circle], RT[(int)Names.circle].WorldPosition, RT[(int)Names.canvas].WorldPosition);
        HideRoster();
        ArriveAtTitle();
    }

    public IEnumerator _NewGacha()
    {
        LeaveFor(ScreenId.Draw);
        var roster = RT[(int)Names.char_select];
        yield return LeaveRoster();
        SingleAnchorPositionLerper(0.5f, RT[(int)Names.circle], RT[(int)Names.circle].AnchoredPosition, V(0, getRelativePosition(0.65f)));
        yield return SingleAnchorPositionLerper(0.25f, roster, roster.AnchoredPosition, V(0, -400));
        HideRoster();
        drawAfterRun = false;
        gachaButtonClicked = true;
        StartSequence(GachaOrcEnter());
    }

    /// <summary>The arrows browse the neighbouring category; they stop at the first and the last.</summary>
    public void LArrow()
    {
        if (currentPanel <= 0) return;
        ShowRosterPanel(currentPanel - 1);
    }

    public void RArrow()
    {
        // The last index is 5: from 4 the step to 5 is allowed, from 5 the method returns.
        if (currentPanel > CategoryCount - 2) return;
        ShowRosterPanel(currentPanel + 1);
    }

    private void ShowRosterPanel(int k)
    {
        // The old panel has to be hidden before currentPanel changes, or it would stay on screen
        // under the new one.
        RosterPanel(currentPanel).SetActive(false);
        currentPanel = k;
        curPanel = k;
        PaintPanel(k);
        var shown = RosterPanel(k);
        shown.SetActive(true);
        // No pop-in runs here, so a width left over from an earlier pop-out is undone by hand, and
        // the slots _ReturnToButtons disabled are enabled again below.
        shown.Scale = Vector2.One;
        SetSlotButtons(k, true);
    }

    public void Info()
    {
        PlayClip(Clip.Open);
        StartPanelMove(_Info());
    }

    public void ExitInfo()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_ExitInfo());
    }

    /// <summary>The info panel's night-blue dimming, open and closed: dark enough that the roster behind it goes quiet.</summary>
    public static readonly Color4 InfoShadeOpen = Color4.FromBytes(11, 16, 48, 170), InfoShadeClosed = Color4.FromBytes(11, 16, 48, 0);

    public IEnumerator _Info()
    {
        var parts = info_panel.Children;
        info_panel.SetActive(true);
        SingleColorChanger(info_panel.Image!, InfoShadeClosed, InfoShadeOpen);
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i].SetActive(true);
            if (i == parts.Count - 1) parts[i].Button!.Enabled = false;
            yield return SingleImageScaler(0.1f, parts[i], V(0, 1), V(1.1f, 1));
            SingleImageScaler(0.05f, parts[i], V(1.1f, 1), Vector2.One);
        }
        parts[^1].Button!.Enabled = true;
    }

    public IEnumerator _ExitInfo()
    {
        var parts = info_panel.Children;
        parts[^1].Button!.Enabled = false;
        SingleColorChanger(info_panel.Image!, InfoShadeOpen, InfoShadeClosed);
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            yield return SingleImageScaler(0.05f, parts[i], Vector2.One, V(1.1f, 1));
            SingleImageScaler(0.1f, parts[i], parts[i].Scale, Vector2.Zero);
            parts[i].SetActive(false);
        }
        info_panel.SetActive(false);
    }
}
