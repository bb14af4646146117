using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

public class ShippedCloudSettingsTests
{
    // The game must never ask a store that nobody here owns: the shipped content leaves the address unset.
    [Fact]
    public void The_shipped_content_names_no_store()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", CloudStorageSettings.ContentFile);
        Assert.True(File.Exists(path));
        Assert.False(CloudStorageSettings.FromFile(path).IsConfigured);
    }
}
