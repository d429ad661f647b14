/*
 * Holds the fixed adverts for a sponsor break, each pairing its card text and icon with an accent
 * colour that also tints the glows and countdown ring. With consent and a profile, the break
 * network goes through For or takes Costumes directly; otherwise it picks a random index into All.
 */
using TavroParty.Engine;
using TavroParty.Framework;

namespace TavroParty.Services;

/// <summary>What a sponsor break advertises: one of the game's minigames or the costume shop.</summary>
public sealed record SponsorPromo(string title, string tagline, string iconArt, Color accent)
{
    public static readonly SponsorPromo FoodOrNotFood = new("Food or Not Food",
        "Swipe the snacks into your mouth and fling the rest away. Fifteen seconds, go!", RoundArt.IconStar, Color.FromHex("#FF9F1C"));
    public static readonly SponsorPromo FloorIsLava = new("Floor Is Lava",
        "Hop from sofa to sofa over bubbling lava. Don't touch the floor!", RoundArt.IconTrophy, Color.FromHex("#F0435A"));
    public static readonly SponsorPromo RiskyRiver = new("Risky River",
        "Float down the river, dodge the sharks and zap them with your power ring!", RoundArt.IconDiamond, Color.FromHex("#3A9BFF"));
    public static readonly SponsorPromo Costumes = new("New Outfits!",
        "Spin the wardrobe for hats, jackets and wild shoes. Look sharp for Tavro!", RoundArt.IconShirt, Color.FromHex("#9B5CFF"));

    /// <summary>
    /// Must stay below the four promos: static initializers run in textual order, so moving it
    /// above them would fill it with nulls.
    /// </summary>
    public static readonly SponsorPromo[] All = { FoodOrNotFood, FloorIsLava, RiskyRiver, Costumes };

    /// <summary>
    /// FoodOrNotFood and unlisted values share the default arm.
    /// </summary>
    public static SponsorPromo For(MiniGame game) => game switch
    {
        MiniGame.FloorIsLava => FloorIsLava,
        MiniGame.RiskyRiver => RiskyRiver,
        _ => FoodOrNotFood,
    };
}
