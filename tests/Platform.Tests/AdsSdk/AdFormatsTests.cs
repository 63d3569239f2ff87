/*
 * Walks the AdFormat enum against the AdFormats table, so a format without its own row, or with a
 * name already taken, fails.
 */
using Silverback.Platform.AdsSdk;

namespace Silverback.Platform.Tests.AdsSdk;

public sealed class AdFormatsTests
{
    [Fact]
    public void Every_format_has_its_own_row()
    {
        foreach (var f in Enum.GetValues<AdFormat>()) Assert.Equal(f, AdFormats.Of(f).Format);
        Assert.Equal(Enum.GetValues<AdFormat>().Length, AdFormats.All.Count);
        Assert.Equal(AdFormats.All.Count, AdFormats.All.Select(f => f.Name).Distinct().Count());
    }
}
