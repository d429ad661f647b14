namespace TavroParty.Costumes;

/// <summary>Costume themes; the value also orders the head (6 + c), body (27 + c) and legs (48 + c) item IDs.</summary>
public enum Costumes
{
    Default = 0,
    Lime = 1,
    Pop = 2,
    BlackWhite = 3,
    Citrus = 4,
    Sky = 5,
    CandyCane = 6,
    Spring = 7,
    DeepBlue = 8,
    Summer = 9,
    Fresh = 10,
    Grape = 11,
    Robot = 12,
    Skeleton = 13,
    Astronaut = 14,
    Zombie = 15,
    FunkMaster = 16,
    Clown = 17,
    Shark = 18,
    Dinosaur = 19,
    Pug = 20,
}
