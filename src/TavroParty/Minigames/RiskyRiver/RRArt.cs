/*
 * Builds the path strings of the river's pictures and loads nothing itself. Fixed pictures are
 * constants, while an animal's path is joined on each call from the folder, a shared base name and
 * an ending that tells the steady swimmer from the lane changer.
 */
namespace TavroParty.Minigames.RiskyRiver;

/// <summary>The river's pictures under assets/art/rr: water, banks in three looks, bushes, animals, rings and effects.</summary>
public static class RRArt
{
    /// <summary>
    /// Keeps its closing slash because the names are appended to it directly.
    /// </summary>
    public const string Folder = "art/rr/";
    public const string Water = Folder + "water.svg";
    public const string LandNormal = Folder + "bank_normal.svg";
    public const string LandYellow = Folder + "bank_yellow.svg";
    public const string LandPink = Folder + "bank_pink.svg";
    public const string BushNormal = Folder + "bush_normal.svg";
    public const string BushYellow = Folder + "bush_yellow.svg";
    public const string BushPink = Folder + "bush_pink.svg";
    public const string RingMaleNormal = Folder + "ring_male_normal.svg";
    public const string RingMaleAttack = Folder + "ring_male_attack.svg";
    public const string RingFemaleNormal = Folder + "ring_female_normal.svg";
    public const string RingFemaleAttack = Folder + "ring_female_attack.svg";
    public const string RingShadow = Folder + "ring_shadow.svg";
    public const string RingGlow = Folder + "ring_glow.svg";
    public const string AttackAura = Folder + "attack_aura.svg";
    public const string ElectricOrb = Folder + "electric_orb.svg";
    public const string Wake = Folder + "wake.svg";
    public const string Zap = Folder + "zap_burst.svg";
    public const string WatchSparkle = Folder + "watch_sparkle.svg";
    /// <summary>
    /// Lies outside Folder, so changing Folder leaves this path as it is.
    /// </summary>
    public const string GoldWatch = "art/fon/gold_watch.svg";
    public const string TutorialRing = Folder + "tutorial_ring.svg";

    /// <summary>The steady swimmer's picture of an animal.</summary>
    public static string Swimmer(RRSpawnElement.Animal animal) => Folder + Name(animal) + ".svg";

    /// <summary>The lane changer's picture of an animal: the same animal, turned to cross, with a zigzag sign.</summary>
    public static string Changer(RRSpawnElement.Animal animal) => Folder + Name(animal) + "_changer.svg";

    /// <summary>
    /// Both path methods use this name, so Hippo gives art/rr/hippo.svg and
    /// art/rr/hippo_changer.svg. Any value without its own arm falls through to the shark and
    /// raises no error, so a new animal needs an arm here as well as both pictures.
    /// </summary>
    private static string Name(RRSpawnElement.Animal animal) => animal switch
    {
        RRSpawnElement.Animal.Alligator => "alligator",
        RRSpawnElement.Animal.Hippo => "hippo",
        _ => "shark",
    };
}
