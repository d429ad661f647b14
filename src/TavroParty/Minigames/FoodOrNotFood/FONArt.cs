namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>The scene's pictures under assets/art/fon: the kitchen, the things to eat or not, the effects.</summary>
public static class FONArt
{
    public const string Folder = "art/fon/";
    public const string Backdrop = Folder + "kitchen_backdrop.svg";
    public const string GoldWatch = Folder + "gold_watch.svg";
    public const string SmokePuff = Folder + "smoke_puff.svg";
    public const string EarSmoke = Folder + "ear_smoke.svg";

    /// <summary>Everything good to eat, one template each.</summary>
    public static readonly string[] Foods =
    {
        "burger", "pizza", "donut", "apple", "banana", "ice_cream", "hot_dog",
        "cupcake", "watermelon", "taco", "cheese", "drumstick", "strawberry", "cookie",
    };

    /// <summary>
    /// Everything not to eat. The first three come up three times as often as the last three, so the
    /// commonest are the ones least like food.
    /// </summary>
    public static readonly string[] NonFoods = { "sneaker", "sock", "phone", "hammer", "light_bulb", "toilet_roll" };

    public static readonly string[] Crumbs = { "crumb_1", "crumb_2", "crumb_3" };

    public static string Path(string name) => Folder + name + ".svg";
}
