/*
 * Gives names to two sets of fixed numbers that the flows use as indices: element slots, cast to
 * int to read GameController.RT, and clip slots, passed to PlayClip or set on an AudioSource.
 */
namespace HushHeist.Core;

/// <summary>The 25 named element slots of <see cref="GameController.RT"/>.</summary>
public enum Names : byte
{
    /// <summary>
    /// GoToTitle brings the rope circle back to this element's position, and getRelativePosition
    /// measures by its height.
    /// </summary>
    canvas = 0,
    circle = 1,
    treasure = 2,
    treasure_counter = 3,
    coin_counter = 4,
    treasure_icon = 5,
    coin_icon = 6,
    orc_face = 7,
    orc_spikes = 8,
    orc = 9,
    sky = 10,
    l_eye_c = 11,
    r_eye_c = 12,
    l_eye_o = 13,
    r_eye_o = 14,
    player_face = 15,
    player_ears = 16,
    front_arms = 17,
    back_arms = 18,
    orc_mouth = 19,
    faces_container = 20,
    gacha_orc = 21,
    char_select = 22,
    char_panel_holder = 23,
    /// <summary>
    /// The last index of RT, whose length is 25; another slot needs a longer array.
    /// </summary>
    pearl_counter = 24,
}

/// <summary>The clip slots the flows play; the numbers are fixed.</summary>
public static class Clip
{
    public const int Stir = 0;
    public const int BreathIn = 1;
    public const int BreathOut = 2;
    public const int Capture = 3;
    public const int TripEnd = 4;
    public const int Coin = 5;
    public const int Open = 6;
    public const int Close = 7;
    public const int BigReveal = 8;
    public const int Choice = 9;
    public const int Lift = 10;
    public const int Settle = 11;
    public const int Lid = 12;
    public const int Flash = 13;
    /// <summary>
    /// Number 14 has no name here; closing the gap would shift this clip and Pour to other slots.
    /// </summary>
    public const int Sparkle = 15;
    public const int Pour = 16;
}
