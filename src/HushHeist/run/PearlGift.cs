using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The one-time gift of pearls the title offers until it has been taken.
public sealed partial class GameController
{
    public Element rewardScreen = null!, rewardPanel = null!, giftButton = null!;
    public const int GiftPearls = 250;

    public IEnumerator RewardTime()
    {
        rewardScreen.SetActive(true);
        rewardPanel.SetActive(true);
        PlayClip(Clip.Open);
        giftButton.Button!.Enabled = false;
        yield return PopIn(rewardPanel);
        giftButton.Button!.Enabled = true;
    }

    public void LaunchRewardGet()
    {
        // The gift is given once: a second press while the panel closes must find the button spent.
        giftButton.Button!.Enabled = false;
        PlayClip(Clip.Close);
        StartPanelMove(PearlReward(GiftPearls));
    }

    public IEnumerator PearlReward(int pearlsToGet)
    {
        pearls = Balance.Add(pearls, pearlsToGet);
        rewardsObtained += 1;
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.RewardsObtained, rewardsObtained);
            Store.SetInt(SaveKeys.Pearls, pearls);
        }
        ShowPearls();
        yield return PopOut(rewardPanel);
        rewardPanel.SetActive(false);
        rewardScreen.SetActive(false);
    }
}
