/*
 * Tests the real data files of the game instead of fixtures, so an edit to the catalogue, the skin
 * art, the ball template or the first profile can break these tests without any code change.
 * Shipped loads the catalogue through the asset store of the test world, and each test holds it
 * against one partner: its own price and size limits, the painted pictures, the template's
 * children, or a freshly loaded user.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Profile;

/// <summary>The catalogue and the first-launch profile that ship with the game agree with each other and with the ball's skin template.</summary>
public sealed class ShippedProfileAssetsTests : IDisposable
{
    /// <summary>
    /// Passing the game's data folder makes this world read the shipped assets.
    /// </summary>
    private readonly ProfileWorld env = new(GameInfo.DataFolder);

    public void Dispose() => env.Dispose();

    [Fact]
    public void TheCatalogueIsAShopWorthSavingFor()
    {
        var skins = Shipped().GeometriesCollection;

        Assert.True(skins.Length >= 6, $"{skins.Length} skins");
        Assert.Equal(skins.Length, skins.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(0, skins[0].Cost);
        Assert.True(skins.Max(s => s.Cost) >= 2000);
        Assert.Contains(skins, s => s.AlignToDirection);
        Assert.Contains(skins, s => !s.AlignToDirection);
        Assert.All(skins, s => Assert.InRange(s.Size, 0.5f, 1.5f));
        // Enum.Parse throws on an unknown name but accepts any number written as text, so
        // IsDefined is needed to reject a pattern such as "99".
        Assert.All(skins, s => Assert.True(Enum.IsDefined(Enum.Parse<SkinPattern>(s.Graphic.pattern)), s.Name));
    }

    [Fact]
    public void EverySkinHasItsOwnPicture()
    {
        var skins = Shipped().GeometriesCollection;

        // Hashing the painted bytes finds two skins that look the same even when their names and
        // texture paths differ.
        var pictures = skins.Select(s => Convert.ToHexString(SHA256.HashData(SkinArt.Paint(s.Graphic, 64)))).ToList();
        var textures = skins.Select(s => s.Graphic.texture).ToList();

        Assert.Equal(skins.Length, pictures.Distinct().Count());
        Assert.Equal(skins.Length, textures.Distinct(StringComparer.Ordinal).Count());
        Assert.All(textures, t => Assert.False(string.IsNullOrEmpty(t)));
        // A texture that isn't found gives a null width, which fails the comparison instead of
        // throwing.
        Assert.All(textures, t => Assert.Equal(SkinArt.Side, env.World.Resources.Get<Sprite>(t)?.Width));
    }

    [Fact]
    public void EveryAccessoryIsAChildOfTheBallSkinTemplate()
    {
        using var template = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameInfo.AssetsFolder, "templates", "BallSkin.json")));
        var children = template.RootElement.GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToHashSet();
        var used = Shipped().GeometriesCollection.SelectMany(s => s.Accessories).ToHashSet();

        // Every accessory a skin names exists, and every child is worn by some skin.
        Assert.Equal(children.Order(StringComparer.Ordinal), used.Order(StringComparer.Ordinal));
        // The children start inactive, so a skin shows only the accessories that are switched on
        // for it.
        Assert.All(template.RootElement.GetProperty("children").EnumerateArray(), c => Assert.False(c.GetProperty("active").GetBoolean()));
    }

    [Fact]
    public void AFirstLaunchOwnsTheDefaultSkinWearsItAndOffersTheRest()
    {
        var (user, _) = env.LoadedUser();
        var catalogue = Shipped();

        Assert.Equal(catalogue.GeometriesCollection.Select(s => s.Name), user.Inventory.Select(e => e.Name));
        // The empty name looks up the default skin, which must be owned from the start or the
        // player would have nothing to wear.
        Assert.Equal(Availability.Owned, user.GetGeometryAvailability(catalogue[""].Name));
        Assert.All(user.Inventory.Skip(1), e => Assert.Equal(Availability.Unlocked, e.Availability));
        Assert.Equal(catalogue[""].Name, user.GetCurrentGeometry().Name);
        Assert.True(user.Achievement.Count >= 4);
        Assert.All(user.Events, e => Assert.False(e.Happened));
        // The first entry is free and already owned, so the price compared is that of the second
        // one.
        Assert.True(user.BounceCount >= catalogue.GeometriesCollection[1].Cost, "a first launch can buy the cheapest skin on sale");
        Assert.Empty(env.Log.Errors);
    }

    private Geometries Shipped() => env.World.Assets.Load<Geometries>(Geometries.AssetFileName)!;
}
