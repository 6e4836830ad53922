/*
 * Instantiates each prototype of the default catalogue and compares its picture key with the keys
 * the content seeder issues, in both directions: a worn key must be issued, and each format group
 * must have a worn key.
 */
using LocalEngine.Content;
using LocalEngine.Game;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.Game;

public sealed class PrototypePicturesTests
{
    [Fact]
    public void Every_prototype_wears_an_issued_seed_picture_and_together_they_cover_every_format()
    {
        var issued = ContentSeeder.IssuedFileKeysByFormat();
        var keys = issued.SelectMany(k => k).ToHashSet();
        var worn = ZibbetCatalogue.Default.All.Select(p => GameRules.Instantiate(p, "u", null).FileS3Id).ToList();

        Assert.All(worn, k => Assert.True(k != null && keys.Contains(k) && ObjectKey.IsSha1Key(k), k));
        Assert.Equal(4, issued.Count);
        Assert.All(issued, group => Assert.Contains(group, worn.Contains));
    }
}
