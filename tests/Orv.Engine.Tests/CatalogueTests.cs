/*
 * Checks how content is found: packaged files read by key, assets and scenes registered in memory,
 * and the search for the content folder itself. The file tests build a small temporary folder and
 * give it to a ContentCatalogue directly, while the registration tests use the catalogue of a
 * headless world and run frames until its tasks complete. Keys are held to plain relative paths
 * below the content folder, and the catalogue refuses any of the listed bad shapes before it
 * serves or registers anything.
 */
namespace Orv.Engine.Tests;

public sealed class CatalogueTests
{
    /// <summary>
    /// Covers the name shapes the lookup has to handle: a file with an extension, one in a
    /// subfolder and one with no extension. The caller disposes the folder.
    /// </summary>
    private static TempFolder MakeContent()
    {
        var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "DebuggerConfig.json"), "{\"enabled\":true}");
        Directory.CreateDirectory(Path.Combine(folder.Path, "Tutorials"));
        File.WriteAllText(Path.Combine(folder.Path, "Tutorials", "tutorial.txt"), "step one");
        File.WriteAllText(Path.Combine(folder.Path, "raw"), "exact");
        return folder;
    }

    [Fact]
    public void Packaged_resources_are_found_with_or_without_their_extension()
    {
        using var content = MakeContent();
        var catalogue = new ContentCatalogue(null, content.Path);
        Assert.Equal("{\"enabled\":true}", catalogue.LoadTextResource("DebuggerConfig"));
        Assert.Equal("{\"enabled\":true}", catalogue.LoadTextResource("DebuggerConfig.json"));
        Assert.Equal("step one", catalogue.LoadTextResource(string.Join("/", "Tutorials", "tutorial")));
        Assert.Equal("exact", catalogue.LoadTextResource("raw"));
        // A well-formed key with no file behind it gives null, unlike a malformed key, which
        // throws.
        Assert.Null(catalogue.LoadTextResource("Missing"));
        Assert.True(catalogue.ResourceExists("Tutorials/tutorial"));
        Assert.False(catalogue.ResourceExists("Tutorials/other"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("Tutorials/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("Tutorials\\..\\..\\secret")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("c:secret")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("trailing/")]
    [InlineData("bad\u0001name")]
    [InlineData("dots...")]
    [InlineData("CON")]
    [InlineData("Tutorials/nul.txt")]
    [InlineData("")]
    public void Keys_that_try_to_escape_the_content_folder_are_refused(string key)
    {
        using var content = MakeContent();
        // A file just outside the content folder that an escape would reach.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Path)!, "secret"), "do not read");
        try
        {
            var catalogue = new ContentCatalogue(null, content.Path);
            // Loading and registering throw for a bad key, while ResourceExists and Contains
            // answer false, so they can be asked about any of these strings.
            Assert.Throws<ArgumentException>(() => catalogue.LoadTextResource(key));
            Assert.Throws<ArgumentException>(() => catalogue.LoadBytesResource(key));
            Assert.False(catalogue.ResourceExists(key));
            Assert.False(catalogue.Contains(key));
            Assert.Throws<ArgumentException>(() => catalogue.Register(key, new object()));
            // The asynchronous load does not throw at the call. The refusal sits in the returned
            // task, which is already faulted although no frame has run.
            var load = catalogue.LoadAssetAsync<string>(key);
            Assert.IsType<ArgumentException>(load.Exception?.InnerException);
        }
        finally
        {
            // The file lies outside content.Path, so it is deleted here by hand, even when an
            // assertion fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(content.Path)!, "secret"));
        }
    }

    [Fact]
    public void Resolved_paths_stay_under_the_folder_and_a_sibling_with_a_common_prefix_is_outside()
    {
        using var content = MakeContent();
        Assert.True(SafePath.TryResolve(content.Path, "Tutorials/tutorial.txt", out var full, out _));
        Assert.StartsWith(Path.GetFullPath(content.Path), full);
        // For a folder named abc this key leads to abcx/file beside it. That full path begins with
        // the same characters as the folder's, so a bare comparison of prefixes would accept it.
        Assert.False(SafePath.TryResolve(content.Path, "../" + Path.GetFileName(content.Path) + "x/file", out _, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void Registered_assets_load_by_key_and_label()
    {
        using var host = TestWorlds.Host();
        var catalogue = host.World.Catalogue;
        var windowTemplate = new Template("ShopWindow", _ => { });
        catalogue.Register("ShopWindow", windowTemplate, "Windows", "DownloadOnStart");
        catalogue.Register("Icon", "sprite-data", "Sprites");
        Assert.Same(windowTemplate, host.RunToCompletion(() => catalogue.LoadAssetAsync<Template>("ShopWindow")));
        Assert.Equal(new[] { "ShopWindow" }, catalogue.GetKeys("Windows"));
        Assert.Empty(catalogue.GetKeys("Nothing"));
        // An asset registered in memory leaves nothing to download.
        Assert.Equal(0L, host.RunToCompletion(() => catalogue.GetDownloadSizeAsync("DownloadOnStart")));
        var templates = host.RunToCompletion(() => catalogue.LoadAssetsAsync<Template>("Windows"));
        Assert.Single(templates);
        // Both failures arrive in the task once frames have run: an unknown key as
        // KeyNotFoundException, and a string requested as a Template as InvalidCastException.
        var missing = catalogue.LoadAssetAsync<Template>("Nope");
        host.RunUntil(() => missing.IsCompleted, 10);
        Assert.IsType<KeyNotFoundException>(missing.Exception?.InnerException);
        var wrongType = catalogue.LoadAssetAsync<Template>("Icon");
        host.RunUntil(() => wrongType.IsCompleted, 10);
        Assert.IsType<InvalidCastException>(wrongType.Exception?.InnerException);
    }

    [Fact]
    public void Catalogue_scenes_load_by_key()
    {
        using var host = TestWorlds.Host();
        host.World.Catalogue.Register("Battle", new SceneDefinition("Battle", s => s.CreateObject("arena")));
        // A SceneDefinition registered as an asset needs no separate registration with Scenes;
        // loading it by key also makes it the active scene.
        var op = host.World.Catalogue.LoadSceneAsync("Battle");
        host.RunUntil(() => op.IsDone, 10);
        Assert.Equal("Battle", host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.World.Find("arena"));
    }

    /// <summary>
    /// Relies on the test binaries lying below the repository folder, because the search starts at
    /// their directory.
    /// </summary>
    [Fact]
    public void The_repository_content_folder_is_found_from_the_test_run_and_serves_packaged_resources()
    {
        var root = ContentLocator.Find(AppContext.BaseDirectory);
        Assert.NotNull(root);
        using var host = TestWorlds.Host(contentRoot: root);
        Assert.True(host.World.Catalogue.ResourceExists("DebuggerConfig"));
        Assert.False(string.IsNullOrWhiteSpace(host.World.Catalogue.LoadTextResource("DebuggerConfig")));
    }

    /// <summary>
    /// Shows the order of precedence. The solution file marks the repository, whose content folder
    /// is found from five levels below; a content folder beside the app wins over it; a folder
    /// passed explicitly wins over both and is returned as it is, whatever its name. With none of
    /// these the result is null.
    /// </summary>
    [Fact]
    public void Content_folder_is_found_beside_the_app_or_by_walking_up_to_the_repository()
    {
        using var repo = new TempFolder();
        File.WriteAllText(Path.Combine(repo.Path, "Orv.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(repo.Path, "content"));
        var deep = Path.Combine(repo.Path, "src", "App", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        Assert.Equal(Path.Combine(repo.Path, "content"), ContentLocator.Find(deep));

        Directory.CreateDirectory(Path.Combine(deep, "content"));
        Assert.Equal(Path.Combine(deep, "content"), ContentLocator.Find(deep));
        Assert.Equal(Path.GetFullPath(repo.Path), ContentLocator.Find(deep, repo.Path));

        using var elsewhere = new TempFolder();
        Assert.Null(ContentLocator.Find(elsewhere.Path));
    }
}
