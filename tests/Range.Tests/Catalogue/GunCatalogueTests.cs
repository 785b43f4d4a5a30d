/*
 * Holds the rows of Guns to fixed prices and ownership keys, then builds a level with LevelRig to
 * check that the guns in play carry the catalogue's values.
 */
using Range.Game;
using Range.Tests.Game;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>The gun catalogue against the shop's terms: gun 1 owned from the start, gun 2 for 500, gun 3 for 1000.</summary>
public class GunCatalogueTests
{
    [Theory]
    [InlineData(1, 0, "G1Locked")]
    [InlineData(2, 500, "G2Locked")]
    [InlineData(3, 1000, "G3Locked")]
    public void Each_gun_has_its_price_and_ownership_key(int number, int price, string key)
    {
        var gun = Guns.ByNumber(number)!;
        Assert.Equal((number, price, key), (gun.Number, gun.Price, gun.OwnedKey.Name));
        // The key must be the same object, not just one with an equal name.
        Assert.Same(gun.OwnedKey, StoredKeys.GunOwned(number));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Other_numbers_name_no_gun(int number) => Assert.Null(Guns.ByNumber(number));

    [Fact]
    public void The_guns_in_play_are_the_catalogues_guns()
    {
        using var rig = new LevelRig(3);
        foreach (var def in Guns.All)
        {
            // Gun numbers start at 1 and the manager's list at 0, so gun 3 is read from index 2.
            var w = rig.Manager.Guns[def.Number - 1]!;
            Assert.Equal((def.Name, def.Damage, def.FireRate, def.ReloadTime, def.Automatic), (w.DisplayName, w.Damage, w.FireRate, w.ReloadTime, w.Automatic));
        }
    }
}
