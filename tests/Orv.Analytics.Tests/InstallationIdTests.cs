/*
 * Follows one stored id through creation, reload and damage, using real files in a temporary
 * folder. The folder name holds a fresh GUID, so parallel or repeated runs cannot read each
 * other's ids, and Dispose removes it after the test.
 */
using Orv.Analytics.Runtime;

namespace Orv.Analytics.Tests;

public sealed class InstallationIdTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-install-id-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_attribution_id_survives_a_restart_stays_apart_from_the_analytics_id_and_replaces_a_damaged_file()
    {
        var first = InstallationId.LoadOrCreate(_folder, "attribution-install-id");
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, InstallationId.LoadOrCreate(_folder, "attribution-install-id"));
        Assert.NotEqual(first, LocalProductAnalyticsClient.LoadOrCreateDeviceId(_folder));

        var client = new LocalAttributionClient(new JsonLinesSink(Path.Combine(_folder, "attribution.jsonl")), () => DateTimeOffset.UnixEpoch, first);
        Assert.Equal(first, client.GetAttributionId());

        // Text that does not parse as a GUID must lead to a new id. The last load then shows that
        // the replacement was written back, not just returned.
        File.WriteAllText(Path.Combine(_folder, "attribution-install-id"), "not an id");
        var replaced = InstallationId.LoadOrCreate(_folder, "attribution-install-id");
        Assert.True(Guid.TryParse(replaced, out _));
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, InstallationId.LoadOrCreate(_folder, "attribution-install-id"));
    }
}
