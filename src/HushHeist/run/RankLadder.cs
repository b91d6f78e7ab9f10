using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The rank ladder after a scoring run: bands of scores whose ends pay rewards.
public sealed partial class GameController
{
    public int highScore, minMaxIndex, tempScore, currentIndexOfIndex, rewardsGranted;
    public bool rankUp;
    public readonly int[] minMaxRanks = { 0, 0, 1, 10, 10, 20, 20, 35, 35, 50, 50, 70, 70, 90 };
    public Items[][] itemArray = new Items[7][];
    public int dailiesDone;

    /// <summary>The rewards of the seven bands, in presentation order.</summary>
    public void ItemFill()
    {
        const string coinsText = "SOME\nCOINS!", ticket = "AN ACCESSORIES\nVOL.1 TICKET!", tickets = "ACCESSORIES\nVOL. 1 TICKETS!", pearlsText = "SOME\nPEARLS!";
        itemArray = new[]
        {
            new[] { new Items(coinsText, 0, 5), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 10), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 15), new Items(ticket, 2, 1), new Items("A BRONZE\nCROWN!", 4, 1) },
            new[] { new Items(coinsText, 0, 20), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 25), new Items(tickets, 3, 2), new Items("A SILVER\nCROWN!", 5, 1) },
            new[] { new Items(coinsText, 0, 30), new Items(pearlsText, 1, 10), new Items(tickets, 3, 4) },
            new[] { new Items(coinsText, 0, 50), new Items(pearlsText, 1, 20), new Items(tickets, 3, 5), new Items("A GOLDEN\nCROWN!", 6, 1) },
        };
    }

    public IEnumerator TreasureStart()
    {
        yield return ReturnToTitle();
    }

    public IEnumerator ReturnToTitle()
    {
        var counter = RT[(int)Names.treasure_counter];
        var circle = RT[(int)Names.circle];
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, V(50, -50));
        AlphaLerper(0.1f, counter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.1f, counter, counter.AnchoredPosition, counter.AnchoredPosition + V(90, 0));
        yield return SinglePositionLerper(0.25f, circle, circle.WorldPosition, RT[(int)Names.canvas].WorldPosition);
        counter.Group!.Alpha = 1f;
        counter.AnchoredPosition = V(-130, 15);
        music.Volume = 1f;
        music.Play();
        title_screen.SetActive(true);
        titleScreen = true;
    }
}
