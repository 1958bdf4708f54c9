/*
 * Exercises the JSON settings store and the device id against real files in a temporary directory.
 * A restart is played by building another store, or asking for the id again, over the same
 * directory. The test framework makes a new instance per test, so each test gets its own _dir,
 * which Dispose deletes.
 */
using Corvex;

namespace Lumora.Tests.Shell;

/// <summary>The settings store file and the per-install device id.</summary>
public sealed class PlatformTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumora-platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Settings_survive_a_restart_and_an_unreadable_file_is_set_aside_not_overwritten()
    {
        var store = new JsonFileSettingsStore(_dir);
        store.SetString("lumora.test1.0", "demo,protected,1");
        store.SetString("other", "x");
        store.DeleteKey("other");
        var again = new JsonFileSettingsStore(_dir);
        Assert.Equal("demo,protected,1", again.GetString("lumora.test1.0"));
        Assert.False(again.HasKey("other"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));

        // Written behind the store's back, so the next store built has to cope with it on load.
        File.WriteAllText(store.FilePath, "{ not json");
        var fresh = new JsonFileSettingsStore(_dir);
        Assert.False(fresh.HasKey("lumora.test1.0"));
        Assert.Equal("{ not json", File.ReadAllText(store.FilePath + ".unreadable"));
        fresh.SetString("k", "v");
        Assert.Equal("v", new JsonFileSettingsStore(_dir).GetString("k"));
    }

    [Fact]
    public void The_device_id_is_made_once_per_install_and_a_malformed_one_is_replaced()
    {
        var id = DeviceId.GetOrCreate(_dir);
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, DeviceId.GetOrCreate(_dir));
        // The second call after this must return the same id, which shows that the replacement was
        // saved.
        File.WriteAllText(Path.Combine(_dir, DeviceId.FileName), "../../etc");
        var replaced = DeviceId.GetOrCreate(_dir);
        Assert.Matches("^[0-9a-f]{16}$", replaced);
        Assert.Equal(replaced, DeviceId.GetOrCreate(_dir));
    }
}
