/*
 * Passes as soon as the test runner can load and run this assembly.
 */
namespace TavroParty.Engine.Tests;
public class SmokeTests { [Fact] public void Runs() => Assert.Equal(2, 1 + 1); }
