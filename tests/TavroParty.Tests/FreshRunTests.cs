using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Scenes;
using TavroParty.Tests.FloorIsLava;
using TavroParty.Tests.FoodOrNotFood;
using TavroParty.Tests.RiskyRiver;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

/// <summary>
/// A game played in this process and then forgotten by <see cref="FreshRun.Forget"/> leaves none of its
/// objects, nor handlers bound to them, in any static of the game or the engine: the next test's game would
/// otherwise find that run's managers, pop-up canvas or listeners and play differently from a fresh launch.
/// </summary>
public sealed class FreshRunTests : KeptScriptTests
{
    public FreshRunTests()
        : base("fresh", FilScriptedRoundTests.ScriptPath, FilScriptedRoundTests.Seed)
    {
    }

    /// <param name="script">A kept round script played to its end screen; null stops on the first launch's
    /// character creation, with the start-up prompts still waiting behind it.</param>
    [Theory]
    [InlineData(FilScriptedRoundTests.ScriptPath, FilScriptedRoundTests.Seed, FilScriptedRoundTests.StartRank)]
    [InlineData(ScriptedRoundTests.ScriptPath, ScriptedRoundTests.Seed, 0)]
    [InlineData(RRScriptedRoundTests.ScriptPath, RRScriptedRoundTests.Seed, RRScriptedRoundTests.StartRank)]
    [InlineData(null, 0, 0)]
    public void Forgetting_a_played_game_leaves_no_object_of_it_in_a_static(string? script, int seed, int startRank)
    {
        if (startRank > 0) GameStartup.SeedStartRank(Game.Store, startRank);
        if (script != null) PlayKeptScript(script, seed);
        else
        {
            Game.Host.Start(new TavroGame());
            Assert.True(Game.Host.RunUntil(() => GameObject.Find("Canvas/CharacterSelectScreen") is { activeInHierarchy: true }, 20f),
                "the character creation did not open");
        }

        FreshRun.Forget();

        var left = new List<string>();
        foreach (var assembly in new[] { typeof(TavroGame).Assembly, typeof(World).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!field.IsLiteral && HoldsWorldObject(field.GetValue(null), depth: 0))
                        left.Add(type.FullName + "." + field.Name);
            }
        Assert.True(left.Count == 0, "still held after the run was forgotten: " + string.Join(", ", left));
    }

    /// <summary>An object of a world, a handler bound to one (or to a closure over one), or a collection holding one.</summary>
    private static bool HoldsWorldObject(object? value, int depth)
    {
        switch (value)
        {
            case null or string: return false;
            case Component or GameObject: return true;
            case Delegate d:
                foreach (var handler in d.GetInvocationList())
                    if (HoldsWorldObject(handler.Target, depth + 1)) return true;
                return false;
            case IEnumerable items when depth < 2:
                foreach (var item in items)
                    if (HoldsWorldObject(item, depth + 1)) return true;
                return false;
        }
        // A closure's captured locals.
        var type = value.GetType();
        if (depth is > 0 and < 3 && type.IsDefined(typeof(CompilerGeneratedAttribute)))
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (HoldsWorldObject(f.GetValue(value), depth + 1)) return true;
        return false;
    }
}
