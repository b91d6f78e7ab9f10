using HushHeist.Platform;

namespace HushHeist.Core;

// The accessory draw: prices, the guard of every pearl and ticket button, the uniform draw without
// repeats, and the rule that decides whether the result screen offers another go.
public sealed partial class GameController
{
    public const int MonthlyPrice = 100, StandardPrice = 50;
    private const string LeftSuffix = " LEFT!";

    private bool CanPayMonthly => pearls >= MonthlyPrice && aliceItemsLeft.Count > 0;
    private bool CanPayStandard => pearls >= StandardPrice && accessoryItemsLeft.Count > 0;
    private bool CanSpendTicket => tickets >= 1 && accessoryItemsLeft.Count > 0;

    public void MonthlyPearlButton()
    {
        if (aliceItemsLeft.Count == 0) return;
        if (pearls < MonthlyPrice)
        {
            ShortOfPearls();
            return;
        }
        PlayClip(Clip.Open);
        StartPanelMove(_MonthlyAreYouSure());
    }

    public void AccessoryPearlButton()
    {
        if (accessoryItemsLeft.Count == 0) return;
        if (pearls < StandardPrice)
        {
            ShortOfPearls();
            return;
        }
        PlayClip(Clip.Open);
        StartPanelMove(_AccessoryAreYouSure());
    }

    public void MonthtlyYes()
    {
        var panel = bannerRig.MonthlyConfirm;
        panel.Yes.Button!.Enabled = false;
        panel.No.Button!.Enabled = false;
        // The balance may have changed since the question was asked; a refused draw just closes the question.
        if (!CanPayMonthly)
        {
            StartPanelMove(_MonthlyNo());
            return;
        }
        PlayClip(Clip.Choice);
        StartSequence(AccessoryGachaSequence(true, PayAndDraw(monthly: true, byTicket: false)));
    }

    public void MonthlyNo()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_MonthlyNo());
    }

    public void AccessoryYes()
    {
        var panel = bannerRig.StandardConfirm;
        panel.Yes.Button!.Enabled = false;
        panel.No.Button!.Enabled = false;
        if (!CanPayStandard)
        {
            StartPanelMove(_AccessoryNo());
            return;
        }
        PlayClip(Clip.Choice);
        StartSequence(AccessoryGachaSequence(false, PayAndDraw(monthly: false, byTicket: false)));
    }

    public void AccessoryNo()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_AccessoryNo());
    }

    public void TicketButton()
    {
        bannerRig.Ticket.Button!.Enabled = false;
        if (!CanSpendTicket) return;
        PlayClip(Clip.Close);
        StartSequence(_TicketButton(PayAndDraw(monthly: false, byTicket: true)));
    }

    public void ReRollMonthly()
    {
        if (!CanPayMonthly) return;
        DisableResults(revealRig.Monthly);
        PlayClip(Clip.Choice);
        StartSequence(_Reroll(true, monthlyButtons, PayAndDraw(monthly: true, byTicket: false)));
    }

    public void ReRollStandard()
    {
        if (!CanPayStandard) return;
        DisableResults(revealRig.Standard);
        PlayClip(Clip.Choice);
        StartSequence(_Reroll(false, standardButtons, PayAndDraw(monthly: false, byTicket: false)));
    }

    /// <summary>A standard re-draw for a ticket; no control offers it today, and it never spends a ticket the player lacks.</summary>
    public void ReRollTicket()
    {
        if (!CanSpendTicket) return;
        DisableResults(revealRig.Standard);
        var r = PayAndDraw(monthly: false, byTicket: true);
        PlayClip(Clip.Choice);
        StartSequence(_Reroll(false, standardButtons, r));
    }

    /// <summary>
    /// Takes the price and draws and unlocks the prize in one commit, before the reveal shows anything: a kill
    /// during the reveal leaves the prize owned, never the price paid for nothing. Gives the banner index drawn.
    /// </summary>
    private int PayAndDraw(bool monthly, bool byTicket)
    {
        using var _ = Store.Transaction();
        if (byTicket) SpendTicket();
        else SpendPearls(monthly ? MonthlyPrice : StandardPrice);
        return DrawAccessory(monthly);
    }

    private void SpendPearls(int price)
    {
        pearls -= price;
        Store.SetInt(SaveKeys.Pearls, pearls);
        ShowPearls();
    }

    private void SpendTicket()
    {
        tickets -= 1;
        Store.SetInt(SaveKeys.Tickets, tickets);
    }

    /// <summary>
    /// Draws one entry the player does not own from a banner, each left with the same chance, and unlocks
    /// it. Gives the banner index drawn, or -1 for an empty pool (nothing is drawn or written).
    /// </summary>
    public int DrawAccessory(bool monthly)
    {
        var pool = monthly ? aliceItemsLeft : accessoryItemsLeft;
        if (pool.Count == 0) return -1;
        var banner = monthly ? aliceAccessories : standardAccessories;
        var rr = Random.Range(0, pool.Count);
        var r = pool[rr];
        pool.RemoveAt(rr);
        var entry = banner[r];
        UnlockAccessory(entry.type, entry.positionInArray);
        return r;
    }

    /// <summary>Whether the result screen offers another draw of this banner, and how many prizes it has left.</summary>
    public void ApplyOfferRule(bool monthly, ResultButtons buttons)
    {
        if (monthly)
        {
            if (aliceItemsLeft.Count > 0 && pearls >= MonthlyPrice) OfferAgain(buttons, aliceItemsLeft.Count);
            else buttons.Again.SetActive(false);
            return;
        }
        if (tickets < 1)
        {
            tickets = 0;
            ticketBubble.SetActive(false);
        }
        // A player who still holds tickets spends them from the banner screen, not for pearls here.
        if (accessoryItemsLeft.Count > 0 && pearls >= StandardPrice && tickets == 0) OfferAgain(buttons, accessoryItemsLeft.Count);
        else buttons.Again.SetActive(false);
    }

    private static void OfferAgain(ResultButtons buttons, int left)
    {
        buttons.Again.SetActive(true);
        buttons.Back.SetActive(true);
        buttons.Badge.SetActive(true);
        buttons.BadgeText.Text = Decimal(left) + LeftSuffix;
    }

    public Label ticketBubbleCount = null!, ticketsHeldText = null!;

    /// <summary>The tickets held, as the title's bubble and the ticket draw's tag say them.</summary>
    private void ShowTicketsHeld()
    {
        ticketBubbleCount.Text = Decimal(tickets);
        ticketsHeldText.Text = "x" + Decimal(tickets);
    }

    public Label specialBannerCaption = null!;
    public const string BannerCaptionNew = "NEW ACCESSORIES!", BannerCaptionAllOwned = "ALL ACCESSORIES!";

    /// <summary>The title's banner promises new accessories only while a banner still has one to draw.</summary>
    private void ShowBannerCaption() =>
        specialBannerCaption.Text = aliceItemsLeft.Count + accessoryItemsLeft.Count > 0 ? BannerCaptionNew : BannerCaptionAllOwned;

    /// <summary>The ticket bubble on the title shows exactly while a ticket can be spent.</summary>
    public void RefreshTicketBubble()
    {
        var show = CanSpendTicket;
        ShowBannerCaption();
        ShowTicketsHeld();
        ticketBubble.SetActive(show);
        if (show) ticketBubble.Scale = V(1, 1);
    }
}
