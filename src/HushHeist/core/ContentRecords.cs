using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>One playable character: its rarity, stat levels and the six pictures of its figure.</summary>
public sealed class CharacterBase
{
    public string _name = "";
    public int starValue;
    public int speed, luck, brawn, sneak, tiny;
    public int maxStat;
    public string backLegs = "", ears = "", body = "", mouth = "", eyes = "", frontLegs = "";
    public Color4 bodyColor = Color4.White;
    public Color4 frontLegsColor = Color4.White;
}

/// <summary>One accessory entry of a category; entry 0 of every category is the default look.</summary>
public sealed class AccessoryBase
{
    public string _name = "";
    public string? icon, item_icon;
    /// <summary>What the entry puts on the scene; an empty name is "nothing worn".</summary>
    public string[] images = Array.Empty<string>();
    public Color4 skinColor = Color4.White, handsColor = Color4.White, feetColor = Color4.White, bgColor = Color4.Black;
    public bool notCircleHands, allColor, removeEyes, skyShown, cancel;
    public int type;
    public int positionInArray;

    /// <summary>The picture at this index, or null when the entry shows nothing there.</summary>
    public string? Image(int index) => index < images.Length && images[index].Length > 0 ? images[index] : null;
}

/// <summary>A rank reward: the text shown, the kind of reward and how many.</summary>
public sealed class Items
{
    public string _name;
    public int _item;
    public int _amount;

    public Items(string name, int item, int amount)
    {
        _name = name;
        _item = item;
        _amount = amount;
    }
}
