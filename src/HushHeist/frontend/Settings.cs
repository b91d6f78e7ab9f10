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
        yield return PopIn(settings_buttons_holder, PopAxes.Height);
    }
}
