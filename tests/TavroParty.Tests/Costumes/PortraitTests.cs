/*
 * Checks that PortraitRenderer returns the same picture for costumes that come to the same thing,
 * and when a head item hides the hair. A costume is five numbers in the order gender, skin tone,
 * torso, hair, head.
 */
using TavroParty.Costumes;

namespace TavroParty.Tests.Costumes;

public sealed class PortraitTests
{
    [Fact]
    public void Portraits_are_cached_per_costume_and_bad_costumes_draw_defaults()
    {
        var portraits = new PortraitRenderer(CostumeArtFixture.NewLibrary());
        var a = portraits.Portrait(new[] { 1, 2, 30, 4, 19 });
        Assert.Same(a, portraits.Portrait(new[] { 1, 2, 30, 4, 19 }));
        Assert.Equal(PortraitRenderer.Size, a.Width);
        var fallback = portraits.Portrait(null);
        // An array that is too short counts as no costume at all, just like null.
        Assert.Same(fallback, portraits.Portrait(new[] { 1, 2, 3 }));
        Assert.Same(fallback, portraits.Portrait(PortraitRenderer.DefaultCostume));
        // Out-of-range values fall back per slot: gender 9 → male, tone 5 → 0, torso 60 (legs) → 27, hair 8 → 0, head 99 → 6.
        Assert.Same(fallback, portraits.Portrait(new[] { 9, 5, 60, 8, 99 }));
        Assert.NotSame(fallback, a);
        // Transparent outside the round frame, painted inside.
        Assert.Equal(0, a.Pixels[3]);
        // Pixels take four bytes with alpha last, so this is the alpha of the centre pixel: row
        // times width plus column, times 4, plus 3.
        Assert.Equal(255, a.Pixels[(PortraitRenderer.Size / 2 * PortraitRenderer.Size + PortraitRenderer.Size / 2) * 4 + 3]);
    }

    /// <summary>
    /// Head 9 does not hide hair, 6 and 22 do but except every style, and 19 and 26 hide it without
    /// exceptions.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 6, false)]
    [InlineData(0, 3, 9, false)]
    [InlineData(0, 3, 19, true)]
    [InlineData(1, 3, 22, false)]
    [InlineData(1, 0, 26, true)]
    public void Only_rare_and_legendary_heads_that_hide_hair_hide_it_in_a_portrait(int gender, int hair, int head, bool hidden)
    {
        // The answer depends on the item records alone, so no art is loaded.
        var portraits = new PortraitRenderer(CostumeArtFixture.NewLibrary(withArt: false));
        Assert.Equal(hidden, portraits.HairHidden(gender, hair, head));
    }
}
