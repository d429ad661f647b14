/*
 * Builds the asset paths of the scene's pictures as plain strings; nothing here loads or checks
 * them, so a look or frame number with no matching picture still gives a path.
 */
namespace TavroParty.Minigames.FloorIsLava;

/// <summary>The scene's pictures under assets/art/fil: the living room, the furniture, the lava and its effects.</summary>
public static class FILArt
{
    public const string Folder = "art/fil/";
    public const string LivingRoom = Folder + "living_room.svg";
    public const string RoomItems = Folder + "room_items.svg";
    public const string Lava = Folder + "lava.svg";
    public const string Bubble = Folder + "bubble.svg";
    public const string Sparkle = Folder + "sparkle.svg";
    /// <summary>
    /// Written out in full because it lies under art/fon, so a change to Folder does not move it.
    /// </summary>
    public const string GoldWatch = "art/fon/gold_watch.svg";
    public const int FlameFrames = 4;
    public const int Looks = 3;

    public static string Sofa(int look) => Folder + "sofa_" + look + ".svg";
    public static string Chair(int look) => Folder + "chair_" + look + ".svg";
    public static string Table(int look) => Folder + "table_" + look + ".svg";
    public static string Flame(int frame) => Folder + "flame_" + frame + ".svg";
}
