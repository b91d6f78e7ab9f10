using HushHeist.Platform;

namespace HushHeist.Core;

// The dress-up room, where accessories are put on.
public sealed partial class GameController
{
    public Element dressUpPanel = null!;
}
