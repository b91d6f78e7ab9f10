using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The one-time gift of pearls the title offers until it has been taken.
public sealed partial class GameController
{
    public Element rewardScreen = null!, rewardPanel = null!;
    public const int GiftPearls = 250;

    public IEnumerator RewardTime()
    {
        rewardScreen.SetActive(true);
        rewardPanel.SetActive(true);
        PlayClip(Clip.Open);
        yield return SingleImageScaler(0.15f, rewardPanel, V(0, 0), V(1.1f, 1.1f));
        yield return SingleImageScaler(0.1f, rewardPanel, V(1.1f, 1.1f), V(1, 1));
    }

    public void LaunchRewardGet()
    {
        PlayClip(Clip.Close);
        StartSequence(PearlReward(GiftPearls));
    }

    public IEnumerator PearlReward(int pearlsToGet)
    {
        pearls = Balance.Add(pearls, pearlsToGet);
        rewardsObtained += 1;
        Store.SetInt(SaveKeys.RewardsObtained, rewardsObtained);
        Store.SetInt(SaveKeys.Pearls, pearls);
        ShowPearls();
        yield return SingleImageScaler(0.1f, rewardPanel, V(1, 1), V(1.1f, 1.1f));
        yield return SingleImageScaler(0.15f, rewardPanel, V(1.1f, 1.1f), V(0, 0));
        rewardPanel.SetActive(false);
        rewardScreen.SetActive(false);
    }
}
