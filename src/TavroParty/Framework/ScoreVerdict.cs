namespace TavroParty.Framework;

/// <summary>How the score reveal ended: nothing beaten, some lines beaten, or the host beaten.</summary>
public enum ScoreVerdict
{
    None,
    Low,
    Average,
    TavroBeaten,
}
