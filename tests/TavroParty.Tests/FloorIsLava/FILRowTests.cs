using System.Numerics;
using TavroParty.Minigames.FloorIsLava;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>The furniture row: built from the pattern, recycled by one period, put back by a restart.</summary>
public sealed class FILRowTests
{
    [Fact]
    public void A_hundred_places_with_seventy_pieces_build_thirty_sofas_thirty_one_chairs_and_nine_tables()
    {
        string pattern = "0" + new string('1', 70) + new string('0', 29);
        using var f = new FilFixture(pattern: pattern);
        var s = f.Spawner;
        Assert.Equal(70, s.GetPlatformsCount());
        Assert.Equal(30, s.allPlatforms.Count(p => p.name.StartsWith("Sofa_")));
        Assert.Equal(31, s.allPlatforms.Count(p => p.name.StartsWith("Chair_")));
        Assert.Equal(9, s.allPlatforms.Count(p => p.name.StartsWith("Table_")));
        Assert.Equal("Sofa_0", s.allPlatforms[0].name);
        Assert.Equal("Chair_30", s.allPlatforms[30].name);
        Assert.Equal("Table_61", s.allPlatforms[61].name);
        Assert.Equal(2f, s.allPlatformsXPos[0]);
        // One look of three is shown on every piece.
        Assert.All(s.allPlatforms, p => Assert.Equal(1, Enumerable.Range(0, 3).Count(i => p.transform.GetChild(i).gameObject.activeSelf)));
    }

    [Fact]
    public void A_gap_builds_nothing_but_moves_on_and_a_passed_piece_goes_one_period_on()
    {
        // The first pieces of the 0111 example: a gap, then pieces at 2, 4, 6 (padded so the watch has furniture ahead).
        string pattern = "0111" + new string('1', 20);
        using var f = new FilFixture(pattern: pattern);
        var s = f.Spawner;
        Assert.Equal(new[] { 2f, 4f, 6f }, s.allPlatformsXPos.Take(3));
        var first = s.allPlatforms[0].transform;
        s.allPlatformParent!.localPosition = new Vector3(-10.5f, 0f, 0f);
        f.Host.Step(1);
        Assert.Equal(2f + 2f * pattern.Length - 2f, first.localPosition.X, 3);
        Assert.Equal(s.allPlatformParent.childCount - 1, first.GetSiblingIndex());
        Assert.True(s.platformsUsed >= 1);

        s.ResetPlatforms();
        Assert.Equal(0, s.platformsUsed);
        Assert.Equal(Vector3.Zero, s.allPlatformParent.localPosition);
        for (int i = 0; i < s.allPlatforms.Count; i++) Assert.Equal(s.allPlatformsXPos[i], s.allPlatforms[i].transform.localPosition.X);
        for (int i = 1; i < s.allPlatforms.Count; i++)
            Assert.True(s.allPlatforms[i].transform.GetSiblingIndex() > s.allPlatforms[i - 1].transform.GetSiblingIndex(), "build order");
    }

    [Fact]
    public void A_dip_on_a_piece_recycled_half_way_still_comes_back_up()
    {
        using var f = new FilFixture();
        var piece = f.Spawner.allPlatforms[0];
        float y = piece.transform.localPosition.Y;
        piece.GetComponent<Platform>()!.Animate();
        f.Host.Run(0.1f);
        f.Spawner.MovePlatformToEnd(piece.transform);
        f.Host.Run(0.5f);
        Assert.Equal(y, piece.transform.localPosition.Y, 3);
    }
}
