using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The settings screen's entrance, which the title's entrance reopens after a re-watched story.
public sealed partial class GameController
{
    public Element settings = null!;

    public IEnumerator _SettingsActivate()
    {
        titleScreen = false;
        settings.SetActive(true);
        PlayClip(Clip.Open);
        yield return SingleImageScaler(0.15f, settings_buttons_holder, V(1, 0), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, settings_buttons_holder, V(1, 1.1f), V(1, 1));
    }
}
