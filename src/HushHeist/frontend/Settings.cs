using System.Collections;
using System.Globalization;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The settings screen over the title: sound on and off (kept across starts), the credits, the draw
// odds, the story again and our page. While anything on it moves, its buttons and its close button
// take no presses, so two of its flows never run at once.
public sealed partial class GameController
{
    public static readonly Color4 SettingsBackdropOpen = Color4.FromBytes(0, 1, 116, 150);
    public static readonly Color4 SettingsBackdropClosed = Color4.FromBytes(0, 1, 116, 0);
    /// <summary>The game's own page; only an https address is ever handed to the browser.</summary>
    public const string GamePage = "https://hushheist.itch.io/";
    public const string LinkFailedMessage = "No web browser could be opened.\nFind us at hushheist.itch.io";
    private const string LinkMessageSequence = "LinkMessage";

    public Element settings = null!, linkNote = null!, credits = null!, RT_dropPercent = null!, settingsClose = null!, creditsClose = null!;
    public Image settings_img = null!;
    public Button[] settings_buttons = Array.Empty<Button>();
    public Label linkMessage = null!, oddsBannersLeft = null!;
    public Label[] oddsRarityLines = Array.Empty<Label>(), oddsNameLines = Array.Empty<Label>();
    /// <summary>The odds panel's parts: the ray, the chest, the card, the header and the close button.</summary>
    public Element oddsRay = null!, oddsChest = null!, oddsCard = null!, oddsHeader = null!, oddsClose = null!;

    private static readonly Vector2 OddsChestLow = new(0, -50), OddsChestHigh = new(0, 125);

    /// <summary>The title's settings button.</summary>
    public void SettingsActivate()
    {
        // The backdrop covers the button while the screen is open; this keeps a second opening out in any case.
        // Once another screen takes over, the button slides away for a moment but is no longer the title's.
        if (settings.ActiveSelf || !title_screen.ActiveSelf) return;
        PlayClip(Clip.Open);
        chirping.Volume = 0.01f;
        music.Volume = 0.5f;
        StartSequence(_SettingsActivate());
    }

    public IEnumerator _SettingsActivate()
    {
        LeaveFor(ScreenId.Settings);
        _platform.App.PrepareScreen(settings);
        settings.SetActive(true);
        SettingsRowEnabled(false);
        settings_buttons[0].Element.SetActive(!volumeOff);
        settings_buttons[1].Element.SetActive(volumeOff);
        SingleColorChanger(settings_img, SettingsBackdropClosed, SettingsBackdropOpen);
        yield return PopIn(settings_buttons_holder, PopAxes.Width);
        SettingsRowEnabled(true);
        Arrive(ScreenId.Settings);
    }

    public void SettingsDeactivate()
    {
        PlayClip(Clip.Close);
        StartSequence(_SettingsDeactivated());
    }

    public IEnumerator _SettingsDeactivated()
    {
        LeaveFor(ScreenId.Title);
        SettingsRowEnabled(false);
        SingleColorChanger(settings_img, SettingsBackdropOpen, SettingsBackdropClosed);
        yield return PopOut(settings_buttons_holder, PopAxes.Width);
        chirping.Volume = 0.025f;
        music.Volume = 1f;
        settings.SetActive(false);
        Arrive(ScreenId.Title);
    }

    /// <summary>The button shown while sound is on: turns every source silent, still playing.</summary>
    public void VolumeOn()
    {
        prefs.SetBool(SaveKeys.VolumeOff, true);
        volumeOff = true;
        settings_buttons[0].Element.SetActive(false);
        settings_buttons[1].Element.SetActive(true);
        foreach (var source in _platform.Audio.All) source.Mute = true;
    }

    /// <summary>The button shown while sound is off: everything is heard again where it is now.</summary>
    public void VolumeOff()
    {
        prefs.SetBool(SaveKeys.VolumeOff, false);
        volumeOff = false;
        settings_buttons[0].Element.SetActive(true);
        settings_buttons[1].Element.SetActive(false);
        music.Mute = false;
        // Started silent: the title's music began unheard, so the first time sound comes on it starts over.
        if (volumeStartedOff)
        {
            music.Play();
            volumeStartedOff = false;
        }
        foreach (var source in _platform.Audio.All) source.Mute = false;
    }

    /// <summary>The M key: the settings screen's own switch, so it is kept and shown the same way.</summary>
    public void ToggleSound()
    {
        if (volumeOff) VolumeOff();
        else VolumeOn();
    }

    public void Credits()
    {
        PlayClip(Clip.Open);
        StartPanelMove(_Credits());
    }

    public IEnumerator _Credits()
    {
        SettingsRowEnabled(false);
        yield return PopOut(settings_buttons_holder, PopAxes.Width);
        settings_buttons_holder.SetActive(false);
        yield return PopIn(credits, PopAxes.Height);
        creditsClose.Scale = Vector2.Zero;
        yield return PopInButton(creditsClose);
    }

    public void CloseCredits()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_CloseCredits());
    }

    public IEnumerator _CloseCredits()
    {
        creditsClose.Button!.Enabled = false;
        yield return PopOut(creditsClose);
        creditsClose.SetActive(false);
        yield return PopOut(credits, PopAxes.Height);
        credits.SetActive(false);
        yield return PopIn(settings_buttons_holder, PopAxes.Width);
        SettingsRowEnabled(true);
    }

    public void DropPercent()
    {
        PlayClip(Clip.Open);
        StartPanelMove(_DropPercent());
    }

    public IEnumerator _DropPercent()
    {
        SettingsRowEnabled(false);
        yield return PopOut(settings_buttons_holder, PopAxes.Width);
        settings_buttons_holder.SetActive(false);
        ShowOdds();
        // The close button comes in last; until it has popped in it is neither pressable nor seen.
        oddsClose.Button!.Enabled = false;
        oddsClose.Scale = Vector2.Zero;
        RT_dropPercent.SetActive(true);
        foreach (var part in OddsParts()) part.SetActive(true);
        SingleAnchorPositionLerper(0.15f, oddsChest, OddsChestLow, OddsChestHigh);
        SingleImageScaler(0.15f, oddsHeader, V(0, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.15f, oddsRay, V(0, 0), V(0.51f, 0.51f));
        SingleImageScaler(0.1f, oddsHeader, V(1.1f, 1), V(1, 1));
        SingleImageScaler(0.1f, oddsRay, V(0.51f, 0.51f), V(0.5f, 0.5f));
        yield return SingleImageScaler(0.15f, oddsCard, V(1, 0), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, oddsCard, V(1, 1.1f), V(1, 1));
        yield return PopInButton(oddsClose);
    }

    public void ExitDropOdds()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_ExitDropOdds());
    }

    public IEnumerator _ExitDropOdds()
    {
        oddsClose.Button!.Enabled = false;
        SingleImageScaler(0.1f, oddsRay, V(0.5f, 0.5f), V(0, 0));
        SingleImageScaler(0.1f, oddsHeader, V(1, 1), V(0, 1));
        SingleImageScaler(0.1f, oddsCard, V(1, 1), V(1, 0));
        SingleImageScaler(0.1f, oddsClose, V(1, 1), V(0, 0));
        yield return SingleAnchorPositionLerper(0.1f, oddsChest, OddsChestHigh, OddsChestLow);
        foreach (var part in OddsParts()) part.SetActive(false);
        RT_dropPercent.SetActive(false);
        yield return PopIn(settings_buttons_holder, PopAxes.Width);
        SettingsRowEnabled(true);
    }

    /// <summary>Opens our page in the browser; where none can be started, says so on the screen instead.</summary>
    public void TwitterButton()
    {
        // A double press is one press: the browser takes a moment to come up, and a second tab helps nobody.
        if (Clock.RealTime - _linkPressedAt < LinkPressGap) return;
        _linkPressedAt = Clock.RealTime;
        if (_platform.App.OpenUrl(GamePage)) return;
        StopSequence(LinkMessageSequence);
        StartSequence(ShowLinkMessage(), LinkMessageSequence);
    }

    private const double LinkPressGap = 1.0;
    private double _linkPressedAt = double.NegativeInfinity;

    private IEnumerator ShowLinkMessage()
    {
        linkMessage.Text = LinkFailedMessage;
        linkNote.SetActive(true);
        yield return Wait.Seconds(4);
        linkNote.SetActive(false);
    }

    private Element[] OddsParts() => new[] { oddsRay, oddsChest, oddsCard, oddsHeader, oddsClose };

    private void SettingsRowEnabled(bool enabled)
    {
        foreach (var button in settings_buttons) button.Enabled = enabled;
        settingsClose.Button!.Enabled = enabled;
    }

    /// <summary>
    /// Writes the odds from the tables the draws use: each rarity's share and members, and what each
    /// accessory banner still holds (every accessory not yet owned is equally likely).
    /// </summary>
    public void ShowOdds()
    {
        for (var r = 0; r < RarityTables.Length; r++)
        {
            oddsRarityLines[r].Text = Percent(RarityPercent(r)) + "   (" + Percent(CharacterPercent(r)) + " each)";
            var members = RarityTables[r];
            var list = new string[members.Length];
            for (var i = 0; i < members.Length; i++) list[i] = names[members[i]];
            oddsNameLines[r].Text = string.Join(", ", list);
        }
        oddsBannersLeft.Text = "MONTHLY: " + Left(aliceItemsLeft.Count) + "     STANDARD: " + Left(accessoryItemsLeft.Count);
    }

    private static string Percent(float value) => value.ToString("0.##", CultureInfo.InvariantCulture) + "%";

    private static string Left(int count) => count == 0 ? "ALL OWNED" : Decimal(count) + " LEFT";
}
