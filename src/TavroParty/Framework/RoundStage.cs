namespace TavroParty.Framework;

/// <summary>Where a Food or Not Food round is in the chain of screens.</summary>
public enum RoundStage
{
    Instructions,
    Playing,
    Offer,
    Results,
    Rewards,
    End,
}
