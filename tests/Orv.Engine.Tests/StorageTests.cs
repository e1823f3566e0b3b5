/*
 * Tests what the game keeps on disk: the key-value store, kept in one JSON file, and the folder
 * storage that reads and writes files by relative path. Some tests go through a headless host,
 * whose disposal flushes the store and removes a data folder it made itself. Others open the store
 * or the storage directly on a temporary folder. Persistence is checked by opening a second store
 * or host on the same folder.
 */
namespace Orv.Engine.Tests;

public sealed class StorageTests
{
    [Fact]
    public void A_host_removes_the_data_folder_it_made_with_everything_written_in_it()
    {
        // Declared outside the block because the path is needed once the host has been disposed.
        string folder;
        using (var host = new HeadlessHost())
        {
            folder = host.World.Storage.FolderPath;
            host.World.KeyValueStore.SetInt("count", 1);
            // Written through to the disk, as the game writes its files.
            Directory.CreateDirectory(Path.Combine(folder, "cache"));
            for (var i = 0; i < 40; i++)
            {
                AtomicFile.Write(Path.Combine(folder, "cache", "table" + i + ".json"), [1, 2, 3]);
            }
            Directory.CreateDirectory(Path.Combine(folder, "deep", "er"));
            AtomicFile.Write(Path.Combine(folder, "deep", "er", "file.txt"), [4]);
            Assert.True(File.Exists(Path.Combine(folder, "deep", "er", "file.txt")));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Key_value_store_writes_its_keys_in_ordinal_order()
    {
        using var folder = new TempFolder();
        using (var host = TestWorlds.Host(dataPath: folder.Path))
        {
            var kv = host.World.KeyValueStore;
            // Ordinal order goes by character code: capitals first, then small letters, with é
            // last. A culture's order would mix the cases.
            foreach (var key in new[] { "b", "a", "B", "ab", "A", "é" }) kv.SetInt(key, 1);
            kv.Save();
            var file = Assert.Single(Directory.GetFiles(folder.Path, "*.json"));
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            // The parser lists properties as they stand in the file, so this compares the written
            // order itself.
            Assert.Equal(["A", "B", "a", "ab", "b", "é"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        }
    }

    [Fact]
    public void Key_value_store_survives_a_restart_on_the_same_folder()
    {
        using var folder = new TempFolder();
        using (var first = TestWorlds.Host(dataPath: folder.Path))
        {
            var kv = first.World.KeyValueStore;
            kv.SetInt("count", 42);
            kv.SetFloat("volume", 0.1f);
            // JSON has no number for NaN, so this value checks that the store has its own way to
            // write it and read it back.
            kv.SetFloat("odd", float.NaN);
            kv.SetString("name", "Zoë \"quoted\"\n");
            kv.SetString("gone", "x");
            kv.DeleteKey("gone");
            kv.Save();
            // Set after the last Save, so only the host's disposal can bring it to disk.
            kv.SetInt("unsaved-but-flushed-on-shutdown", 1);
        }
        // Opened after the first host is disposed, so everything read here has come from the file.
        using var second = TestWorlds.Host(dataPath: folder.Path);
        var again = second.World.KeyValueStore;
        Assert.Equal(42, again.GetInt("count"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("Zoë \"quoted\"\n", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(1, again.GetInt("unsaved-but-flushed-on-shutdown"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Values_have_one_type_per_key_and_defaults_apply()
    {
        using var folder = new TempFolder();
        var kv = new FileKeyValueStore(folder.Path);
        Assert.Equal(5, kv.GetInt("missing", 5));
        Assert.Equal("d", kv.GetString("missing", "d"));
        kv.SetInt("k", 3);
        // The key holds an int, so asking for another type gives that type's default rather than a
        // conversion.
        Assert.Equal(0f, kv.GetFloat("k"));
        Assert.Equal("", kv.GetString("k"));
        // Setting another type replaces the old value: the int 3 is gone, and GetInt falls back to
        // 0.
        kv.SetString("k", "text");
        Assert.Equal(0, kv.GetInt("k"));
        Assert.Equal("text", kv.GetString("k"));
        kv.DeleteAll();
        Assert.False(kv.HasKey("k"));
        kv.Save();
        // A new store reads the file again, which shows that the deletion was saved and not only
        // made in memory.
        Assert.False(new FileKeyValueStore(folder.Path).HasKey("k"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, FileKeyValueStore.DefaultFileName);
        File.WriteAllText(file, content);
        // The three contents are no JSON, JSON that is not an object, and JSON cut short. In each
        // case the constructor must not throw, but record the problem and rename the file.
        var kv = new FileKeyValueStore(folder.Path);
        Assert.NotNull(kv.LoadProblem);
        Assert.False(kv.HasKey("a"));
        Assert.True(File.Exists(file + ".corrupt"));
        // The store stays usable after the damage: a save writes a good file under the usual name,
        // and a new store reads it.
        kv.SetInt("a", 1);
        kv.Save();
        Assert.Equal(1, new FileKeyValueStore(folder.Path).GetInt("a"));
    }

    [Fact]
    public async Task Persistent_storage_reads_and_writes_whole_files_asynchronously()
    {
        using var folder = new TempFolder();
        using var host = TestWorlds.Host(dataPath: folder.Path);
        var storage = host.World.Storage;
        Assert.Equal(Path.GetFullPath(folder.Path), storage.FolderPath);
        // Real file I/O: wait on the tasks themselves (with a time-out) rather than on a number of frames.
        async Task<string> WriteAndRead()
        {
            await storage.WriteAllTextAsync("ConfigsCache/table.json", "{\"v\":1}");
            // The second write must replace the first, shorter or not, and the folder in the path
            // is made by the storage, not by the test.
            await storage.WriteAllTextAsync("ConfigsCache/table.json", "{\"v\":2}");
            await storage.WriteAllBytesAsync("blob.bin", [1, 2, 3]);
            return await storage.ReadAllTextAsync("ConfigsCache/table.json");
        }
        var text = await WriteAndRead().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("{\"v\":2}", text);
        Assert.True(storage.Exists("blob.bin"));
        // Listed names are relative to the storage's root and keep the folder, so they can be
        // passed straight back to its other methods.
        Assert.Equal(new[] { "ConfigsCache/table.json" }, storage.ListFiles("ConfigsCache"));
        Assert.True(storage.Delete("blob.bin"));
        // The result tells whether there was a file to delete. A missing one gives false, not an
        // exception.
        Assert.False(storage.Delete("blob.bin"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    [InlineData("C:evil")]
    [InlineData("")]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("name\0.txt")]
    public void Storage_refuses_paths_that_leave_its_folder(string path)
    {
        using var folder = new TempFolder();
        var storage = new FolderStorage(folder.Path);
        // Some of these paths, such as a//b and a/./b, would resolve inside the folder, so the
        // form of the path is judged and not only where it ends. Exists throws as well, rather
        // than answering false.
        Assert.Throws<ArgumentException>(() => storage.GetFullPath(path));
        Assert.Throws<ArgumentException>(() => storage.Exists(path));
    }
}
