namespace TavroParty.Engine.Animation;

/// <summary>A value that holds from its time until the next key (a shown or hidden part, a swapped picture).</summary>
public readonly record struct DiscreteKey<T>(float time, T value);
