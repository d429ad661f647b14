namespace TavroParty.WindowTests;

/// <summary>
/// Window tests that open their window in this process. A process can hold only one window at a time, so
/// these run alone, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "window in this process";
}
