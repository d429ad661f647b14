namespace TavroParty.Engine.UI;

/// <summary>What a scroll view does at the ends of its content: nothing, stretch and spring back, or stop dead.</summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }
