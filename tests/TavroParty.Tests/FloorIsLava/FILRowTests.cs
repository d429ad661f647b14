/*
 * Checks the furniture row at two levels. The first two tests build a lone PlatformSpawner through
 * BareSpawner, so names, positions and recycling can be compared with exact numbers. The other two
 * launch the whole game through FilFixture, because a dip and a resting character need the real
 * pieces and physics. Positions are local to the row's parent, which is what moves, so a piece's
 * world x is its local x plus the parent's.
 */
using System.Numerics;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Minigames.FloorIsLava;
using TavroParty.Scenes;

namespace TavroParty.Tests.FloorIsLava;

/// <summary>The furniture row: built from the pattern, recycled by one period, put back by a restart.</summary>
public sealed class FILRowTests
{
    [Fact]
    public void A_hundred_places_with_seventy_pieces_build_thirty_sofas_thirty_one_chairs_and_nine_tables()
    {
        // Place 0 is empty and places stand 2 apart, so the first piece, at place 1, has x 2. The
        // number in a name runs on across the kinds: 0 to 29 are sofas, 30 to 60 chairs and 61 to
        // 69 tables.
        string pattern = "0" + new string('1', 70) + new string('0', 29);
        var host = new HeadlessHost(seed: 5);
        var s = BareSpawner(host, pattern);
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

    /// <summary>A spawner alone in a bare world, on a row of its own with plain templates.</summary>
    private static PlatformSpawner BareSpawner(HeadlessHost host, string pattern)
    {
        var row = new GameObject("Row");
        var templates = new GameObject("Templates");
        // The templates hang under an inactive parent outside the row, so they neither show nor
        // count among the row's children, whose sibling order is checked later.
        templates.SetActive(false);
        GameObject Template(string kind)
        {
            var t = new GameObject(kind, templates.transform);
            for (int i = 0; i < 3; i++) new GameObject("Look" + i, t.transform);
            return t;
        }
        var spawner = row.AddComponent<PlatformSpawner>();
        spawner.allPlatformParent = row.transform;
        spawner.platformsPattern = pattern;
        spawner.sofaTemplate = Template("Sofa");
        spawner.chairTemplate = Template("Chair");
        spawner.tableTemplate = Template("Table");
        // The fields must be set before this step, since callers read the built row as soon as the
        // spawner is returned.
        host.Step(1);
        return spawner;
    }

    [Fact]
    public void The_0111_pattern_builds_three_sofas_at_2_4_6_and_the_one_at_2_goes_to_8_past_x_minus_8()
    {
        var host = new HeadlessHost(seed: 3);
        var s = BareSpawner(host, "0111");
        Assert.Equal(new[] { 2f, 4f, 6f }, s.allPlatformsXPos);
        Assert.Equal(new[] { "Sofa_0", "Sofa_1", "Sofa_2" }, s.allPlatforms.Select(p => p.name));
        var first = s.allPlatforms[0].transform;
        // With the parent at -10.5 the piece at 2 stands at -8.5, past the limit of -8, while the
        // one at 4 is only at -6.5. So just one piece is recycled.
        s.allPlatformParent!.localPosition = new Vector3(-10.5f, 0f, 0f);
        host.Step(1);
        // The piece moves on by 6, three places of 2, from 2 to 8. That puts it one place behind
        // the last piece at 6, and it becomes the last sibling too.
        Assert.Equal(8f, first.localPosition.X, 3);
        Assert.Equal(2, first.GetSiblingIndex());
        Assert.Equal(1, s.platformsUsed);

        s.ResetPlatforms();
        Assert.Equal(0, s.platformsUsed);
        Assert.Equal(Vector3.Zero, s.allPlatformParent.localPosition);
        for (int i = 0; i < s.allPlatforms.Count; i++) Assert.Equal(s.allPlatformsXPos[i], s.allPlatforms[i].transform.localPosition.X);
        // Recycling made the first piece the last sibling, so putting the x positions back is not
        // enough: the sibling order has to return as well.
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
        // The move comes 0.1 s into the dip, while the piece may be off its resting height. If
        // that height were kept as the new rest, the final comparison with y would fail.
        f.Spawner.MovePlatformToEnd(piece.transform);
        f.Host.Run(0.5f);
        Assert.Equal(y, piece.transform.localPosition.Y, 3);
    }

    [Theory]
    [InlineData("Sofa_")]
    [InlineData("Chair_")]
    [InlineData("Table_")]
    public void The_character_rests_inside_the_jump_height_window_on_every_kind_of_furniture(string kind)
    {
        using var f = new FilFixture();
        var piece = f.Spawner.allPlatforms.First(p => p.name.StartsWith(kind, StringComparison.Ordinal));
        // Shifting the parent by minus the piece's own x brings that piece to world x 0, under the
        // character, whatever its place in the row.
        f.Spawner.allPlatformParent!.localPosition = new Vector3(-piece.transform.localPosition.X, 0f, 0f);
        f.Player.transform.position = new Vector3(0f, 0.5f, 0f);
        f.Player.rb!.velocity = Vector2.Zero;
        f.Host.Run(1.5f);
        float y = f.Player.transform.position.Y;
        // The margin of 0.02 at both ends keeps a small change in furniture height or settling
        // from leaving the character right on a jump limit.
        Assert.InRange(y, Player.MinJumpHeight + 0.02f, Player.MaxJumpHeight - 0.02f);
        Assert.True(f.Player.isGrounded);
    }
}
